using ZVCore.UI;

namespace ZVCore.Network;

/// <summary>Network state queries. Play never needs a connection in this game.</summary>
public class NetworkSettingsManager
{
    private CoreUI.IDelegate? m_delegate;
    private NetworkSettings m_networkSettings = new();

    public void SetDelegate(CoreUI.IDelegate? del) => m_delegate = del;

    public void SetNetworkSettings(NetworkSettings networkSettings) => m_networkSettings = networkSettings ?? new NetworkSettings();

    /// <summary>Whether play may go on: always, with no popup and no callback.</summary>
    public bool CheckForConnectionToPlay(Action? closedCallback = null) => true;

    public bool IsAirplaneMode() => m_networkSettings.IsAirplaneMode();

    /// <summary>The UI delegate (the force-connection popup's template lives there).</summary>
    public CoreUI.IDelegate? Delegate => m_delegate;
}

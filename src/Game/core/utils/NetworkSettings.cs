namespace ZVCore.Network;

/// <summary>The device's network state: no internet reachability counts as airplane mode.</summary>
public class NetworkSettings
{
    public bool IsInternetReachable() => PlatformServices.Network.IsInternetReachable;

    public bool IsAirplaneMode() => !IsInternetReachable();
}

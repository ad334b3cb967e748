namespace ZVCore.Utils;

/// <summary>
/// Relays the messages of the native application layer as events. Of them this game hears the
/// memory warning, which arrives through the engine's low-memory notification.
/// </summary>
public class AppDelegateLoudspeaker : BaseBehaviour
{
    private bool m_readyForMessages;

    /// <summary>Raised when the platform warns that memory is low.</summary>
    public event Action? ReceivedMemoryWarning;

    public bool IsReadyForMessages => m_readyForMessages;

    /// <summary>Starts relaying messages.</summary>
    public void SetReadyForMessages()
    {
        if (m_readyForMessages) return;
        m_readyForMessages = true;
        Application.lowMemory += OnLowMemory;
    }

    private void OnLowMemory()
    {
        DebugLogger.Warning("AppDelegate", "The platform reported low memory");
        ReceivedMemoryWarning?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (m_readyForMessages) Application.lowMemory -= OnLowMemory;
        m_readyForMessages = false;
        base.OnDestroy();
    }
}

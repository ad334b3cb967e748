namespace ZVCore.Events;

/// <summary>
/// The framework's static events. The application pause and quit events come in a high-priority
/// round (before the services save) and a low-priority round (after).
/// </summary>
public static partial class CoreEvents
{
    public static event Action<bool>? highPriorityOnApplicationPause;
    public static event Action<bool>? lowPriorityOnApplicationPause;
    public static event Action? highPriorityOnApplicationQuit;
    public static event Action? lowPriorityOnApplicationQuit;

    static CoreEvents() => FrameworkStatics.EnsureRegistered();

    public static void SendHighPriorityOnApplicationPauseEvent(bool pause) => highPriorityOnApplicationPause?.Invoke(pause);

    public static void SendLowPriorityOnApplicationPauseEvent(bool pause) => lowPriorityOnApplicationPause?.Invoke(pause);

    public static void SendHighPriorityOnApplicationQuitEvent() => highPriorityOnApplicationQuit?.Invoke();

    public static void SendLowPriorityOnApplicationQuitEvent() => lowPriorityOnApplicationQuit?.Invoke();

    /// <summary>Drops every subscriber (a new engine host).</summary>
    internal static void ResetApplicationEvents()
    {
        highPriorityOnApplicationPause = null;
        lowPriorityOnApplicationPause = null;
        highPriorityOnApplicationQuit = null;
        lowPriorityOnApplicationQuit = null;
    }
}

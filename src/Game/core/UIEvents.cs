namespace ZVCore.Events;

/// <summary>The UI's static events: how many popups are open after one opened or closed.</summary>
public static class UIEvents
{
    public static event Action<int>? PopUpShown;
    public static event Action<int>? PopUpClosed;

    static UIEvents() => FrameworkStatics.EnsureRegistered();

    public static void SendPopUpShownEvent(int totalActivePopUps) => PopUpShown?.Invoke(totalActivePopUps);

    public static void SendPopUpClosedEvent(int totalActivePopUps) => PopUpClosed?.Invoke(totalActivePopUps);

    /// <summary>Drops every subscriber (a new engine host).</summary>
    internal static void ResetStatics()
    {
        PopUpShown = null;
        PopUpClosed = null;
    }
}

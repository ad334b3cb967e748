using ZVCore.UI;

namespace ZVCore.Events;

public static partial class CoreEvents
{
    /// <summary>The device's back button (raised by whoever reads it; open popups may close on it).</summary>
    public static event Action? SystemBackPressed;
    /// <summary>A popup was initialised, before the popup counter rises.</summary>
    public static event Action<PopUpBase>? PopupShown;
    /// <summary>A popup is being destroyed, before the popup counter falls.</summary>
    public static event Action<PopUpBase>? PopupClosed;

    public static void SendSystemBackPressedEvent() => SystemBackPressed?.Invoke();

    public static void SendPopupShownEvent(PopUpBase popup) => PopupShown?.Invoke(popup);

    public static void SendPopupClosedEvent(PopUpBase popup) => PopupClosed?.Invoke(popup);

    /// <summary>Drops every popup and back-button subscriber (a new engine host).</summary>
    internal static void ResetPopupEvents()
    {
        SystemBackPressed = null;
        PopupShown = null;
        PopupClosed = null;
    }
}

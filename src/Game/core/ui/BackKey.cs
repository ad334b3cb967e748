using ZVCore.Events;
using ZVCore.UI;

namespace ZVUserInterface;

/// <summary>
/// The keyboard's back key (Escape): it is the device's back button, closing the popup on top;
/// when no popup is open to take it and the screen has no way back of its own, it opens the pause menu.
/// </summary>
public class BackKey : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (PopUpBase.IsTherePopupActive()) CoreEvents.SendSystemBackPressedEvent();
        // A screen with a way back of its own (the gallery) takes the key itself, in its own update.
        else if (ScreenManager.Instance?.GetCurrentScreen() is IBackKeyScreen) return;
        else PopUpPause.Open();
    }
}

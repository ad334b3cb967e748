using ZVCore.Events;
using ZVCore.UI;

namespace ZVUserInterface;

/// <summary>
/// The keyboard's back key (Escape): it is the device's back button, closing the popup on top;
/// when no popup is open to take it, it opens the pause menu.
/// </summary>
public class BackKey : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (PopUpBase.IsTherePopupActive()) CoreEvents.SendSystemBackPressedEvent();
        else PopUpPause.Open();
    }
}

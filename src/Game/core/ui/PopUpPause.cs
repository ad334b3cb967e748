using ZVCore.UI;

namespace ZVUserInterface;

/// <summary>
/// The pause menu: the game stands still while it is open. Resume (or the back key) goes back to
/// play; Settings swaps it for the settings popup and comes back when that closes, still paused;
/// Quit ends the game, which saves on the way out.
/// </summary>
public class PopUpPause : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopUpPause";

    private bool m_toSettings;

    /// <summary>Pauses the game and shows the menu.</summary>
    public static PopUpPause? Open()
    {
        GamePause.Enter();
        var popup = ShowPopup<PopUpPause>(PREFAB_NAME, null);
        if (popup is null)
        {
            GamePause.Leave();
            return null;
        }
        popup.m_closedcallback = popup.Closed;
        return popup;
    }

    protected override void Start() => PopUpSounds.Play(PopUpSounds.Positive);

    public void OnResumePressed() => Close();

    public void OnSettingsPressed()
    {
        m_toSettings = true;
        Close();
    }

    public void OnQuitPressed()
    {
        PopUpSounds.Play(PopUpSounds.Negative);
        Application.Quit();
    }

    private void Closed()
    {
        if (!m_toSettings)
        {
            GamePause.Leave();
            return;
        }
        if (ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, ReopenAfterSettings) is null) GamePause.Leave();
    }

    private static void ReopenAfterSettings()
    {
        // The game is still paused; the menu comes back over it.
        var popup = ShowPopup<PopUpPause>(PREFAB_NAME, null);
        if (popup is null) GamePause.Leave();
        else popup.m_closedcallback = popup.Closed;
    }
}

using System.Globalization;
using ZVAudio;
using ZVCore;
using ZVGameplay;
using ZVUserInterface;

/// <summary>Shows the level number and waits for the finger; the first held touch starts the level.</summary>
public class StartScreen : Screen
{
    public Text? m_levelDisplayText;

    // Set once the music has been started, so that it starts once per run and plays on across levels.
    private static bool s_init;

    static StartScreen() => EngineHost.RegisterStaticReset(ResetStatics);

    internal static void ResetStatics() => s_init = false;

    protected override void Start()
    {
        if (m_levelDisplayText is not null)
            m_levelDisplayText.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", GameProgressManager.CurrentLevel + 1L);
        StartRoutine(WaitForInput());
        if (!s_init)
        {
            var sounds = Orvanta.Instance.Audio?.AudioSoundList;
            if (sounds is not null) Zorvex.PlayMusic(sounds.MusicMain, 0, true, true, null, AudioManager.CHANNEL_MUSIC, 1f);
            s_init = true;
        }
    }

    public void StartGame()
    {
        GameScreenManager.ReplaceScreen(ScreenID.GAMEPLAY_SCREEN, false);
        GameplayEvents.SendGameStartedEvent();
    }

    private IEnumerator WaitForInput()
    {
        // A finger already down when the screen appears counts: this waits for held, not for a new press.
        // A finger on a control (the settings button, or a popup opened from it) is not a start.
        while (!Input.pointerHeld || PointerOnControl()) yield return null;
        StartGame();
    }

    private static bool PointerOnControl() => EventSystem.Current is { } events && events.IsPointerOverUI();
}

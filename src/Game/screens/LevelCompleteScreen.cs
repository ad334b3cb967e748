using ZVCore;
using ZVUserInterface;

/// <summary>Plays the win sound and offers to continue, which loads the next level and returns to the start screen.</summary>
public class LevelCompleteScreen : Screen
{
    protected override void Start()
    {
        Zorvex.StopSFX(ProjectAudioChannels.CHANNEL_WIPE);
        var sounds = Orvanta.Instance.Audio?.AudioSoundList;
        if (sounds is not null) Zorvex.PlaySFX(sounds.WinSound, 0, true, false, null, ProjectAudioChannels.CHANNEL_MAIN, 1f);
    }

    /// <summary>The continue control.</summary>
    public void ResetGame()
    {
        GameplayEvents.SendRestartGameEvent();
        LevelManager.Instance.LoadNextLevel();
        GameScreenManager.ReplaceScreen(ScreenID.START_SCREEN, false);
    }
}

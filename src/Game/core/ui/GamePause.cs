using ZVAudio;
using ZVCore;

namespace ZVUserInterface;

/// <summary>
/// Holds the game still while the player has paused it: the application hears a pause as when the
/// window goes to the background (so progress is saved), game time stops, the tool in hand and the
/// play screen stop reading the pointer, and the music waits. The menus over it run on real time.
/// </summary>
public static class GamePause
{
    private static float s_timeScale = 1f;
    private static PlayerController? s_player;
    private static GameScreen? s_screen;
    private static SoundSource? s_music;

    static GamePause() => EngineHost.RegisterStaticReset(ResetStatics);

    public static bool IsPaused { get; private set; }

    public static void Enter()
    {
        if (IsPaused) return;
        IsPaused = true;
        s_timeScale = Time.timeScale;
        Time.timeScale = 0f;
        s_player = Disable(EngineObject.FindFirstObjectByType<PlayerController>());
        s_screen = Disable(EngineObject.FindFirstObjectByType<GameScreen>());
        var music = Bootstrap.Instance?.AudioManager?.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC);
        s_music = music is not null && music.isPlaying ? music : null;
        s_music?.Pause();
        Application.SetPausedByPlayer(true);
    }

    public static void Leave()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Application.SetPausedByPlayer(false);
        Time.timeScale = s_timeScale;
        if (s_player is not null && s_player.IsAlive)
        {
            s_player.enabled = true;
            // The pointer moved while the game stood still: the tool goes on from where it is.
            s_player.ResetOffset();
        }
        if (s_screen is not null && s_screen.IsAlive) s_screen.enabled = true;
        if (s_music is not null && s_music.IsAlive && s_music.isPaused) s_music.UnPause();
        s_player = null;
        s_screen = null;
        s_music = null;
    }

    private static T? Disable<T>(T? behaviour) where T : Behaviour
    {
        if (behaviour is null || !behaviour.enabled) return null;
        behaviour.enabled = false;
        return behaviour;
    }

    internal static void ResetStatics()
    {
        IsPaused = false;
        s_timeScale = 1f;
        s_player = null;
        s_screen = null;
        s_music = null;
    }
}

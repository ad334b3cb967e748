/*
 * Drives the real first scene through finishing a level and continuing, and checks the order in
 * which progress, screens, events and levels change. Event handlers take a snapshot of the state
 * at the moment they run, because by the time the call returns only the final state is left to
 * see. PlayRig.StartLevel leaves the finger down, so tests that go on to tap Continue release it
 * first. The last test uses the lighter GameRig to look at how the chunks of a wall are turned.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVAudio;
using ZVCore;
using ZVGameplay;
using ZVUserInterface;

namespace Chiselwork.Game.Tests.Gameplay;

// What completing and continuing a level do, in which order, and what the next level's screen binds to.
public class LevelStepTests
{
    /// <summary>
    /// Works only while a rig is running, since the audio manager is reached through the scene's
    /// Bootstrap.
    /// </summary>
    private static SoundSource Channel(int channel) => Bootstrap.Instance!.AudioManager!.GetAudioSourceForChannel(channel)!;

    /// <summary>
    /// Goes through pointer input, not a direct call, so the button has to be on screen where its
    /// rectangle says. It takes the first Button under the current screen and aims at its centre: x
    /// 100 and width 200 give 200. The tap runs one frame pressed and one released.
    /// </summary>
    private static void TapContinue(PlayRig rig)
    {
        var button = rig.Current!.GetComponentInChildren<Button>()!;
        var rect = button.sceneObject.rectTransform!.GetScreenRect();
        rig.Tap(new Vector2(rect.x + rect.width / 2f, rect.y + rect.height / 2f));
    }

    [Fact]
    public void The_complete_screen_plays_the_win_sound_once_on_the_effects_channel()
    {
        using var rig = new PlayRig();
        var win = Bootstrap.Instance!.AudioManager!.AudioSoundList!.WinSound;
        // Makes sure the clip is loaded before the screen asks for it, and that the comparison
        // below cannot pass with null on both sides.
        Assert.NotNull(win.WaitForClip());
        rig.StartLevel();
        rig.Levels.LevelComplete();
        rig.Host.Frame();
        var effects = Channel(ProjectAudioChannels.CHANNEL_MAIN);
        Assert.Same(win.audioClip, effects.clip);
        Assert.True(effects.isPlaying);
        Assert.False(effects.loop);
    }

    [Fact]
    public void Completing_saves_the_next_index_then_shows_the_complete_screen_then_tells_the_game()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        var order = new List<string>();
        // At this point the level index has already moved to 1 while the game screen is still
        // showing.
        GameProgressManager.SubscribeLevelCompleted(() => order.Add($"progress event, level {GameProgressManager.CurrentLevel}, on {rig.Current!.GetType().Name}"));
        // Reads the stored values, not the live ones, to prove that saving came first. The default
        // of -1 tells a key that was never written from a stage saved as 0.
        GameplayEvents.LevelComplete += () =>
            order.Add($"level complete, saved {Zorvex.GetInt("progress_manager_level", -1)} stage {Zorvex.GetInt("progress_manager_stage", -1)}, on {rig.Current!.GetType().Name}");
        rig.Levels.LevelComplete();
        Assert.Equal(new[]
        {
            "progress event, level 1, on GameScreen",
            "level complete, saved 1 stage 0, on LevelCompleteScreen",
        }, order);
    }

    [Fact]
    public void Continuing_tells_the_game_before_the_finished_level_is_replaced_then_shows_the_start_screen()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Release();
        rig.Levels.LevelComplete();
        // Gives the complete screen its frames before its button is located and tapped.
        rig.Host.RunFrames(2);
        var finished = rig.Levels.ActiveLevel;
        Level? activeAtRestart = null;
        Screen? screenAtRestart = null;
        int levelAtRestart = -1;
        // If the event never came, the null and -1 starting values would remain and the assertions
        // below would fail.
        GameplayEvents.RestartedGame += () =>
        {
            activeAtRestart = rig.Levels.ActiveLevel;
            screenAtRestart = rig.Current;
            levelAtRestart = GameProgressManager.CurrentLevel;
        };
        TapContinue(rig);
        Assert.Same(finished, activeAtRestart);
        Assert.IsType<LevelCompleteScreen>(screenAtRestart);
        Assert.Equal(1, levelAtRestart);
        Assert.NotSame(finished, rig.Levels.ActiveLevel);
        Assert.IsType<StartScreen>(rig.Current);
    }

    /// <summary>
    /// Both routes must end on a game screen bound to the new wall. After a tap the start screen
    /// waits for a fresh touch, whereas a finger already down carries play through the start screen
    /// within the three frames.
    /// </summary>
    [Theory]
    [InlineData("continue tapped, then a new touch", false)]
    [InlineData("continue called between frames with the finger already down", true)]
    public void After_continuing_the_progress_bar_follows_the_new_levels_wall(string because, bool heldThrough)
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Release();
        rig.Levels.LevelComplete();
        rig.Host.RunFrames(2);
        if (heldThrough)
        {
            rig.Hold();
            ((LevelCompleteScreen)rig.Current!).ResetGame();
            rig.Host.RunFrames(3);
        }
        else
        {
            TapContinue(rig);
            rig.Host.RunFrames(2);
            rig.StartLevel();
        }
        var screen = Assert.IsType<GameScreen>(rig.Current);
        // rig.Wall looks up the active level on each use, so these pieces come off the new wall,
        // not the finished one.
        rig.RemovePieces(rig.PiecesFor(0.5f));
        rig.Host.Frame();
        // Checked before the bar, so that a bar and a wall both still at zero cannot count as
        // agreement.
        Assert.True(rig.Wall.m_percentComplete >= 0.5f, because);
        Assert.True(MathF.Abs(screen.m_barFill!.fillAmount - rig.Wall.m_percentComplete) < 1e-4f,
            $"{because}: the bar shows {screen.m_barFill.fillAmount}, the new wall is at {rig.Wall.m_percentComplete}");
    }

    [Fact]
    public void Each_chunk_of_a_wall_is_given_a_random_quarter_turn_on_every_axis()
    {
        using var rig = new GameRig();
        var manager = GameRig.LevelManager(new[] { GameRig.LevelTemplate("Turns", chunks: 24) });
        var turns = new HashSet<string>();
        foreach (var chunk in manager.ActiveLevel!.m_wallChunk!.AllChunks)
        {
            // Quarter turns only swap and flip the axes, so each entry of the rotation matrix is
            // 0, 1 or -1. A 45 degree turn would put about 0.707 in some entries and fail.
            var m = Matrix4x4.CreateFromQuaternion(chunk.transform.rotation);
            float[] entries = { m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33 };
            foreach (float e in entries)
                Assert.True(MathF.Abs(e) < 1e-4f || MathF.Abs(MathF.Abs(e) - 1f) < 1e-4f, $"{chunk.name} is turned by {chunk.transform.eulerAngles}, not by quarter turns");
            turns.Add(string.Join(",", Array.ConvertAll(entries, e => MathF.Round(e).ToString())));
        }
        // 24 chunks among 24 distinct orientations: a fixed or a one-axis turn would give far fewer.
        Assert.True(turns.Count >= 8, $"only {turns.Count} distinct orientations");
    }
}

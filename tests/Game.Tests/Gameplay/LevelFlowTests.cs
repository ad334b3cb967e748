/*
 * Follows a level from chiselling through the hammer, the smash and polishing to the complete
 * screen and the next level, with PlayRig stepping the frames. The tests take short cuts:
 * RemovePieces moves the progress on, ForceHammerStage skips the chiselling, and LevelComplete
 * skips the rest. StartLevel leaves the finger down, so a test that needs a new press calls
 * Release first. Handlers added to GameplayEvents count how often a stage begins.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVCore;
using ZVCore.UI;
using ZVHaptics.Haptics;

namespace Chiselwork.Game.Tests.Gameplay;

public class LevelFlowTests
{
    [Fact]
    public void Stars_play_once_each_as_the_fraction_crosses_their_targets_even_several_in_one_frame()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        var screen = (GameScreen)rig.Current!;
        // Drops whatever was recorded while the level started, so the counts below belong to the
        // stars alone.
        rig.Haptics.Pulses.Clear();

        rig.RemovePieces(rig.PiecesFor(0.2f));
        rig.Host.Frame();
        // MEDIUM is the pulse of a star. At 0.2 no target is reached yet, so there must be none.
        Assert.Equal(0, rig.Haptics.Count(HapticsManager.HapticType.MEDIUM));

        // From 0.2 to 0.7 in one frame: the first two stars together.
        rig.RemovePieces(rig.PiecesFor(0.7f) - rig.PiecesFor(0.2f));
        rig.Host.RunFrames(2);
        // The jump passes two targets, and each star gives its own pulse although both come
        // together. The third target lies higher, so its star stays empty.
        Assert.Equal(2, rig.Haptics.Count(HapticsManager.HapticType.MEDIUM));
        Assert.Equal(GameScreen.ANIM_STAR_INTRO, screen.m_stars[0].GetCurrentAnim());
        Assert.Equal(GameScreen.ANIM_STAR_INTRO, screen.m_stars[1].GetCurrentAnim());
        Assert.Equal(GameScreen.ANIM_STAR_EMPTY, screen.m_stars[2].GetCurrentAnim());
        // The chisel under the held finger may take a piece or two of its own.
        Assert.InRange(screen.m_barFill!.fillAmount, 0.7f, 0.8f);

        // Past the target the bar stays full; no star plays again.
        rig.RemovePieces(rig.Wall.m_totalChunks);
        rig.Host.RunFrames(2);
        // The fraction is measured against the level's completion target, not against the whole
        // wall, so clearing everything goes past 1. With a target of 0.8 it would be 1 / 0.8 =
        // 1.25. The bar has to cut that off.
        Assert.True(rig.Wall.m_percentComplete > 1f);
        Assert.Equal(1f, screen.m_barFill.fillAmount);
        // The two from before and one for the last star.
        Assert.Equal(3, rig.Haptics.Count(HapticsManager.HapticType.MEDIUM));
    }

    [Fact]
    public void Only_the_first_tap_after_the_prompt_swings_the_hammer()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Release();
        var screen = (GameScreen)rig.Current!;
        // A tap during chiselling must neither bring the hammer nor show the prompt.
        rig.Tap();
        Assert.Null(EngineObject.FindFirstObjectByType<Hammer>());
        Assert.False(screen.m_tapToSmash!.activeSelf);

        rig.ForceHammerStage();
        Assert.True(screen.m_tapToSmash.activeSelf);
        var hammer = EngineObject.FindFirstObjectByType<Hammer>()!;
        Assert.Equal(new Vector3(2.3f, -0.78f, -2.0f), hammer.transform.position);
        rig.Tap();
        Assert.False(screen.m_tapToSmash.activeSelf);
        Assert.Equal(Hammer.ANIM_HAMMERHIT, hammer.GetComponent<UIAnimator>()!.GetCurrentAnim());
        // Counted from before the second tap, which falls into the running swing. If that tap
        // swung the hammer again, the polish stage would be announced twice.
        int polished = 0;
        GameplayEvents.PolishStageStarted += () => polished++;
        rig.Tap();
        // Long enough for the hit, the wait before polishing and the removal of the hammer.
        rig.Host.RunSeconds(3f);
        Assert.False(hammer.IsAlive);
        Assert.Equal(1, polished);
    }

    [Fact]
    public void The_hammer_is_spawned_once_whatever_asks_for_it()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        int raised = 0;
        GameplayEvents.HammerStageStarted += () => raised++;
        rig.ForceHammerStage();
        rig.ForceHammerStage();
        // The third way to ask for the hammer, after two forced requests: clearing the wall
        // reaches the goal in normal play. The direct call below is the fourth.
        rig.RemovePieces(rig.Wall.m_totalChunks);
        rig.Host.RunFrames(3);
        rig.Levels.StartHammerSmash();
        var hammers = new List<Hammer>();
        EngineObject.FindObjectsByType(hammers);
        Assert.Single(hammers);
        Assert.Equal(1, raised);
        Assert.True(rig.Levels.HasCompletedLevel());
    }

    [Fact]
    public void The_smash_counts_the_pieces_two_seconds_after_the_hit_and_polishing_starts_a_frame_and_a_second_after_it()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.ForceHammerStage();
        float before = rig.Wall.m_percentComplete;
        // The hit is reported by hand further down, without a swing, so its frame and time are
        // known exactly.
        int hitFrame = Time.frameCount;
        float hitTime = Time.time;
        int polishFrame = -1;
        float polishTime = -1f;
        GameplayEvents.PolishStageStarted += () => { polishFrame = Time.frameCount; polishTime = Time.time; };
        rig.Levels.OnHammerHit();
        // The call itself breaks nothing yet; the pieces break in the next frame.
        Assert.False(rig.Wall.AllChunks[0].m_shatterChunks[0].m_isBroken);
        rig.Host.Frame();
        Assert.True(rig.Wall.AllChunks[0].m_shatterChunks[0].m_isBroken);
        rig.Host.RunSeconds(1.9f);
        // The pieces are already broken, but the progress does not show it until two seconds after
        // the hit. This is 1.92 seconds in; the next run goes on to 2.22, where it must.
        Assert.Equal(before, rig.Wall.m_percentComplete, 4);
        Assert.True(polishFrame > hitFrame + 1);
        // A frame for the breaking, then a one-second wait that can end only on a frame. At 60
        // frames a second that is one or two frames over a second: about 1.016 to 1.034 seconds
        // with the margin.
        Assert.InRange(polishTime - hitTime, 1f + 1f / 60f - 0.001f, 1f + 2f / 60f + 0.001f);
        rig.Host.RunSeconds(0.3f);
        // The smash breaks the whole wall, so the fraction reaches its highest value, 1 divided by
        // the completion target.
        Assert.True(rig.Wall.m_percentComplete >= 1f / rig.Levels.ActiveLevel!.MinCompletionPercent - 0.001f);
    }

    [Fact]
    public void Polishing_counts_only_while_the_finger_is_held_and_completes_the_level_at_three_seconds()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Release();
        rig.ForceHammerStage();
        rig.Tap();
        // The tap swung the hammer; two seconds cover the hit and the wait, and no finger is down
        // when polishing begins.
        rig.Host.RunSeconds(2f);
        Assert.Equal(PlayerControllerStage.POLISHING, rig.Player.Stage);
        int completed = 0;
        GameplayEvents.LevelComplete += () => completed++;
        var wipe = Bootstrap.Instance!.AudioManager!.GetAudioSourceForChannel(ProjectAudioChannels.CHANNEL_WIPE)!;

        rig.Hold();
        Assert.True(wipe.isPlaying);
        rig.Host.RunSeconds(1.5f);
        rig.Release();
        Assert.False(wipe.isPlaying);
        float paused = rig.Player.PolishTimeTotal;
        rig.Host.RunSeconds(2f);
        // Compared exactly: without a finger not even one frame may be added.
        Assert.Equal(paused, rig.Player.PolishTimeTotal);
        Assert.Equal(0, completed);

        rig.Hold();
        // 1.5 and 1.45 seconds held make 2.95, just short of the three needed. The next tenth
        // takes it to 3.05. The two-second pause between them must not count.
        rig.Host.RunSeconds(1.45f);
        Assert.Equal(0, completed);
        rig.Host.RunSeconds(0.1f);
        Assert.Equal(1, completed);
        Assert.IsType<LevelCompleteScreen>(rig.Current);
        // The next level is saved on completion, before the player continues. The default of -1
        // tells a key never written from a real 0.
        Assert.Equal(1, Zorvex.GetInt("progress_manager_level", -1));
        Assert.Equal(0, Zorvex.GetInt("progress_manager_stage", -1));
        Assert.True(rig.Levels.ActiveLevel!.ModelMaterial!.GetFloat("_Smoothness") >= 1f);
        // The finger is still down here, so it is the end of the level that must silence the wipe
        // sound, at the latest a frame later.
        rig.Host.Frame();
        Assert.False(wipe.isPlaying);
    }

    [Fact]
    public void Continuing_loads_the_next_level_and_shows_its_number_while_the_music_plays_on()
    {
        using var rig = new PlayRig();
        // The music is made in the background; the start screen's channel starts it once it is.
        Bootstrap.Instance!.AudioManager!.AudioSoundList!.MusicMain.WaitForClip();
        var music = Bootstrap.Instance!.AudioManager!.GetAudioSourceForChannel(ZVAudio.AudioManager.CHANNEL_MUSIC)!;
        rig.Host.RunFrames(2);
        // The number shown is the saved index plus one.
        Assert.Equal("Level 1", ((StartScreen)rig.Current!).m_levelDisplayText!.text);
        Assert.True(music.isPlaying);
        var firstLevel = rig.Levels.ActiveLevel!;

        rig.StartLevel();
        Assert.Equal("Level 1", ((GameScreen)rig.Current!).m_levelDisplayText!.text);
        rig.Levels.LevelComplete();
        // A finger still down would start the next level as soon as the start screen appears, and
        // the checks below would find the game screen instead.
        rig.Release();
        rig.Host.RunFrames(2);
        float musicTime = music.time;
        var button = rig.Current!.GetComponentInChildren<Button>()!;
        var rect = button.sceneObject.rectTransform!.GetScreenRect();
        // Taps the middle of the button, as a player would, so the way through the pointer is
        // tested as well.
        rig.Tap(new Vector2(rect.x + rect.width / 2f, rect.y + rect.height / 2f));
        rig.Host.RunFrames(2);

        Assert.IsType<StartScreen>(rig.Current);
        Assert.Equal("Level 2", ((StartScreen)rig.Current!).m_levelDisplayText!.text);
        // The old level must be destroyed, not just replaced as the active one.
        Assert.False(firstLevel.IsAlive);
        Assert.NotSame(firstLevel, rig.Levels.ActiveLevel);
        Assert.True(music.isPlaying);
        Assert.True(music.time > musicTime, "the music was not started again");
    }

    [Fact]
    public void A_finger_still_held_when_the_start_screen_appears_starts_the_next_level()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Levels.LevelComplete();
        rig.Host.RunFrames(2);
        // The finger goes down and stays down while the continue action brings the start screen back.
        rig.Hold();
        ((LevelCompleteScreen)rig.Current!).ResetGame();
        // No new press follows: the start screen takes the finger already down as its start, and
        // the game screen appears within these frames.
        rig.Host.RunFrames(3);
        Assert.IsType<GameScreen>(rig.Current);
        Assert.Equal("Level 2", ((GameScreen)rig.Current!).m_levelDisplayText!.text);
        Assert.Equal(PlayerControllerStage.CHISELING, rig.Player.Stage);
        Assert.True(rig.Player.m_canUpdate);
    }

    [Fact]
    public void A_broken_piece_that_falls_out_of_the_world_is_frozen_and_hidden()
    {
        using var rig = new PlayRig();
        var piece = rig.Wall.AllChunks[0].m_shatterChunks[0];
        // Breaking hands the piece over to physics: its body is no longer kinematic and its
        // collider is off, so nothing holds it up.
        piece.HitByTool(true, false);
        Assert.False(piece.m_rigidBody!.isKinematic);
        Assert.False(rig.Wall.AllChunks[0].m_colliders[0].enabled);
        // Gives the piece time to fall below the height at which it is taken out of play.
        rig.Host.RunSeconds(3f);
        Assert.True(piece.transform.position.Y < ShatterChunk.MIN_Y_BEFORE_DESTROY);
        Assert.True(piece.m_rigidBody.isKinematic);
        Assert.False(piece.m_meshRenderer!.enabled);
        // Read after the freeze, so thirty more frames must leave it exactly here.
        var frozenAt = piece.transform.position;
        rig.Host.RunFrames(30);
        Assert.Equal(frozenAt, piece.transform.position);
    }
}

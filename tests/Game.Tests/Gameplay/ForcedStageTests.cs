/*
 * Checks, through PlayRig, that forcing the hammer stage has no effect until a level is being
 * played, and that one unbroken press lasts from the hammer's swing into polishing.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVAudio;
using ZVCore;
using ZVUserInterface;

namespace Chiselwork.Game.Tests.Gameplay;

public class ForcedStageTests
{
    [Fact]
    public void The_hammer_key_on_the_start_screen_spawns_nothing_and_the_level_still_plays_to_its_hammer()
    {
        using var rig = new PlayRig();
        rig.Host.RunFrames(2);
        Assert.IsType<StartScreen>(rig.Current);
        rig.ForceHammerStage();
        Assert.False(rig.Levels.HasCompletedLevel());
        Assert.Null(rig.Levels.CurrentHammer);

        rig.StartLevel();
        rig.ForceHammerStage();
        Assert.True(rig.Levels.HasCompletedLevel());
        Assert.NotNull(rig.Levels.CurrentHammer);
    }

    [Fact]
    public void A_finger_held_from_the_hammer_tap_through_the_smash_polishes_with_the_wipe_sound()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        // StartLevel leaves the finger down. It is lifted here so that Hold below is a new press,
        // which the hammer needs to swing.
        rig.Release();
        rig.ForceHammerStage();
        rig.Hold();
        // Covers the swing and the wait before polishing, with the finger never lifted.
        rig.Host.RunSeconds(2.5f);
        Assert.Equal(PlayerControllerStage.POLISHING, rig.Player.Stage);
        var wipe = Bootstrap.Instance!.AudioManager!.GetAudioSourceForChannel(ProjectAudioChannels.CHANNEL_WIPE)!;
        Assert.True(wipe.isPlaying);
        Assert.True(rig.Player.PolishTimeTotal > 0f);
    }
}

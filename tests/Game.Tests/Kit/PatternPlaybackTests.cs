/*
 * Checks how one movement reacts to being played forwards, played backwards, paused and played
 * again. Each test adds a 2 s position movement to a fresh object, starts it with a callback, runs
 * 1/60 s frames by hand and compares the X it has reached. The expected numbers follow from a
 * steady run from X 0 to X 10.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVGameplay;
using Type = ZVGameplay.PatternMovement.TYPE;

namespace Chiselwork.Game.Tests.Kit;

// Playing a movement backwards, and pausing it.
public class PatternPlaybackTests
{
    /// <summary>
    /// Two reversals cancel out. After 0.5 s of 2 s a quarter is done, so X is 2.5 when running
    /// forwards and 7.5 when running from the end.
    /// </summary>
    [Theory]
    [InlineData("played backwards runs from the end", false, true, 7.5f, 0f)]
    [InlineData("a reversed movement played backwards runs forwards", true, true, 2.5f, 10f)]
    [InlineData("a reversed movement played normally runs from the end", true, false, 7.5f, 0f)]
    public void Playing_backwards_runs_the_other_way_to_the_movements_own(string because, bool reversed, bool backwards, float quarterX, float endX)
    {
        using var scene = new KitTestScene();
        var so = new SceneObject("Mover");
        var m = PatternMovementTests.AddMovement(so, Type.POSITION, 2f);
        m.m_reversed = reversed;
        float? overshoot = null;
        if (backwards) m.PlayBackwards(o => overshoot = o, 0f, 1f);
        else m.Play(o => overshoot = o, 0f, 1f);

        scene.Host.RunFrames(30, 1f / 60f);
        Assert.True(MathF.Abs(quarterX - so.transform.localPosition.X) < 1e-3f, $"{because}: at {so.transform.localPosition.X} after 0.5 s");
        // 30 + 95 frames make about 2.08 s, just past the end, so the callback must have come by
        // now.
        scene.Host.RunFrames(95, 1f / 60f);
        Assert.NotNull(overshoot);
        Assert.True(MathF.Abs(endX - so.transform.localPosition.X) < 1e-3f, $"{because}: ended at {so.transform.localPosition.X}");
    }

    [Fact]
    public void A_paused_movement_holds_still_and_playing_again_starts_it_over()
    {
        using var scene = new KitTestScene();
        var so = new SceneObject("Mover");
        var m = PatternMovementTests.AddMovement(so, Type.POSITION, 2f);
        bool ended = false;
        m.Play(_ => ended = true, 0f, 1f);
        scene.Host.RunFrames(60, 1f / 60f);
        m.Pause();
        var held = so.transform.localPosition;
        Assert.True(MathF.Abs(5f - held.X) < 1e-3f);
        // Two more seconds would be enough to finish the movement if the pause did not hold.
        scene.Host.RunFrames(120, 1f / 60f);
        Assert.Equal(held, so.transform.localPosition);
        Assert.False(m.IsPlaying);
        Assert.False(ended);

        m.Play(_ => ended = true, 0f, 1f);
        scene.Host.RunFrames(30, 1f / 60f);
        // Half a second from the start gives 2.5; going on from the held 5 would give 7.5.
        Assert.True(MathF.Abs(2.5f - so.transform.localPosition.X) < 1e-3f, $"at {so.transform.localPosition.X}: it went on instead of starting over");
    }
}

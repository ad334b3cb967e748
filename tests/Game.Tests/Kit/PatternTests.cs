/*
 * Checks how a pattern plays the movements on its own object one after another: order, ping-pong,
 * leftover time, stopping, speed and copying. MakePattern builds the object, and Walk or the scene
 * host then advances time in fixed frames while the tests read the pattern's cursor and the
 * movements' timers. Expected values come from adding up the movement lengths. Cases with nothing
 * to play must log exactly one error.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVGameplay;
using Type = ZVGameplay.PatternMovement.TYPE;

namespace Chiselwork.Game.Tests.Kit;

public class PatternTests
{
    /// <summary>
    /// Adds one movement per duration, so the index in durations is also the index the pattern
    /// reports. The fields are set while the object is inactive, so that activating it at the end
    /// finds the pattern fully configured. The carried time goes into m_timeOffset.
    /// </summary>
    private static Pattern MakePattern(float[] durations, bool pingpong = false, float carried = 0f, bool playOnStart = true, Type type = Type.DELAY)
    {
        var so = new SceneObject("Patterned");
        so.SetActive(false);
        foreach (var d in durations) PatternMovementTests.AddMovement(so, type, d);
        var pattern = so.AddComponent<Pattern>();
        pattern.m_pingpong = pingpong;
        pattern.m_timeOffset = carried;
        pattern.m_playOnStart = playOnStart;
        so.SetActive(true);
        return pattern;
    }

    // Runs frames, writing down each movement the pattern moves on to (its index, B when walking back).
    private static List<string> Walk(KitTestScene scene, Pattern pattern, int frames, float delta)
    {
        // The state is sampled once per frame and only changes are kept, so a movement that begins
        // and ends within one frame does not appear. The B suffix keeps 2 and 2B apart, which
        // makes the turn at an end visible although the index stays the same.
        var seen = new List<string>();
        string last = "";
        for (int i = 0; i < frames; i++)
        {
            scene.Host.Frame(delta);
            string now = pattern.CurrentIndex + (pattern.IsWalkingBackwards ? "B" : "");
            if (now != last) seen.Add(now);
            last = now;
        }
        return seen;
    }

    [Fact]
    public void Plays_its_movements_in_turn_and_starts_again()
    {
        using var scene = new KitTestScene();
        var pattern = MakePattern(new[] { 1f, 1f, 1f });
        // 700 frames of 0.01 s make 7 s. The seventh entry is due at about 6 s, which leaves a
        // second to spare for rounding.
        var seen = Walk(scene, pattern, 700, 0.01f);
        Assert.Equal(new[] { "0", "1", "2", "0", "1", "2", "0" }, seen.Take(7));
    }

    [Fact]
    public void Ping_pong_walks_back_playing_each_end_twice()
    {
        using var scene = new KitTestScene();
        var pattern = MakePattern(new[] { 1f, 1f, 1f }, pingpong: true);
        // One full ping-pong round is 6 s, as each of the three movements plays once in each
        // direction. The twelfth entry is due at about 11 s of the 13 s run.
        var seen = Walk(scene, pattern, 1300, 0.01f);
        Assert.Equal(new[] { "0", "1", "2", "2B", "1B", "0B", "0", "1", "2", "2B", "1B", "0B" }, seen.Take(12));
    }

    [Theory]
    [InlineData("plain", false)]
    [InlineData("ping-pong", true)]
    public void Keeps_exact_time_over_many_rounds_whatever_the_frames(string because, bool pingpong)
    {
        _ = because;
        using var scene = new KitTestScene();
        var pattern = MakePattern(new[] { 1f, 0.5f, 1.5f }, pingpong);
        // The uneven steps rarely land on a movement's end, so nearly every hand-over has time
        // left over. Dropping that remainder would add up over hundreds of hand-overs and far
        // exceed the 2 ms allowed below.
        var deltas = new[] { 0.013f, 0.021f, 0.017f, 0.0166f, 0.009f, 0.031f };
        double total = 0;
        // The loop stops at the first total of 600.2 s or more. The longest step is 0.031 s, so
        // the pattern should then be 0.2 to 0.231 s into the first movement, well inside its 1 s.
        for (int i = 0; total < 600.2; i++)
        {
            float d = deltas[i % deltas.Length];
            scene.Host.Frame(d);
            total += d;
        }
        // 600 s is 200 plain rounds of 3 s, or 100 ping-pong rounds of 6 s: the first movement again.
        Assert.Equal(0, pattern.CurrentIndex);
        Assert.False(pattern.IsWalkingBackwards);
        var first = pattern.m_movements[0];
        Assert.True(Math.Abs((total - 600.0) - first.m_timer) < 2e-3, $"phase {total - 600.0:F4} s, movement at {first.m_timer:F4} s");
    }

    [Fact]
    public void Carried_time_skips_movements_it_outlasts()
    {
        using var scene = new KitTestScene();
        // The carried 2.5 s uses up movements 0 and 1 at 1 s each, leaving 0.5 s for movement 2.
        // The first frame adds 0.01 s, hence the timer of 0.51.
        var pattern = MakePattern(new[] { 1f, 1f, 1f }, carried: 2.5f);
        scene.Host.Frame(0.01f);
        Assert.Equal(2, pattern.CurrentIndex);
        Assert.Equal(0.51f, pattern.m_movements[2].m_timer, 4);
        Assert.False(pattern.m_movements[0].IsPlaying);
        Assert.False(pattern.m_movements[1].IsPlaying);
    }

    [Fact]
    public void Zero_length_movements_are_always_skipped()
    {
        using var scene = new KitTestScene();
        var pattern = MakePattern(new[] { 1f, 0f, 1f });
        // The middle movement takes no time, so a round is 2 s and the cursor goes from 0 straight
        // to 2. In 4.5 s the four expected entries begin at about 0, 1, 2 and 3 s.
        var seen = Walk(scene, pattern, 450, 0.01f);
        Assert.Equal(new[] { "0", "2", "0", "2" }, seen.Take(4));
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// With no movement able to use up time, moving on to the next one would never end. The pattern
    /// has to give up instead, and a single error after three frames shows that it does not try
    /// again on each frame.
    /// </summary>
    [Theory]
    [InlineData("every movement takes no time", new[] { 0f, 0f }, 0f)]
    [InlineData("negative time carried into a zero-length movement", new[] { 0f }, -1f)]
    [InlineData("negative lengths", new[] { -1f, -2f }, 0.5f)]
    public void Nothing_to_play_stops_the_sequence_instead_of_spinning(string because, float[] durations, float carried)
    {
        _ = because;
        using var scene = new KitTestScene();
        var pattern = MakePattern(durations, pingpong: true, carried: carried);
        scene.Host.RunFrames(3, 0.01f);
        Assert.All(pattern.m_movements, m => Assert.False(m.IsPlaying));
        Assert.Single(scene.Errors);
    }

    [Fact]
    public void StopPattern_holds_the_cursor_and_PlayPattern_goes_on()
    {
        using var scene = new KitTestScene();
        var pattern = MakePattern(new[] { 1f, 1f, 1f }, playOnStart: false);
        pattern.StopPattern(); // before any play: nothing to stop
        pattern.PlayPattern();
        // 1.5 s in, index 1 also shows that the early StopPattern did not move the starting point:
        // play began at movement 0.
        scene.Host.RunFrames(150, 0.01f);
        Assert.Equal(1, pattern.CurrentIndex);
        pattern.StopPattern();
        // Two seconds would carry a running pattern well past movement 1.
        scene.Host.RunFrames(200, 0.01f);
        Assert.Equal(1, pattern.CurrentIndex);
        Assert.False(pattern.m_movements[1].IsPlaying);
        pattern.PlayPattern();
        // Going on means starting the movement after the held one, not finishing the interrupted
        // half. It happens inside the call, before another frame runs.
        Assert.Equal(2, pattern.CurrentIndex);
        Assert.True(pattern.m_movements[2].IsPlaying);
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void Speed_factor_scales_every_movement()
    {
        using var scene = new KitTestScene();
        var so = new SceneObject("Patterned");
        so.SetActive(false);
        // The two movements go out to X 10 and back. At double speed each takes 0.5 s, so X is 5
        // after 0.25 s and again, on the way back, after 0.75 s. At normal speed the same moments
        // would give 2.5 and 7.5.
        PatternMovementTests.AddMovement(so, Type.POSITION, 1f, Vector3.Zero, new Vector3(10, 0, 0));
        PatternMovementTests.AddMovement(so, Type.POSITION, 1f, new Vector3(10, 0, 0), Vector3.Zero);
        so.AddComponent<Pattern>().m_speedMultiplier = 2f;
        so.SetActive(true);
        scene.Host.RunFrames(25, 0.01f);
        SplineEvaluationTests.Near(new Vector3(5, 0, 0), so.transform.localPosition, 1e-3f);
        scene.Host.RunFrames(50, 0.01f);
        SplineEvaluationTests.Near(new Vector3(5, 0, 0), so.transform.localPosition, 1e-3f);
    }

    [Fact]
    public void A_copy_of_a_playing_pattern_starts_from_its_first_movement()
    {
        using var scene = new KitTestScene();
        var pattern = MakePattern(new[] { 1f, 1f, 1f });
        scene.Host.RunSeconds(1.5f);
        Assert.Equal(1, pattern.CurrentIndex);
        // The original is halfway through movement 1 here, so a copy that took over its cursor
        // would report 1 instead of 0.
        var copy = EngineObject.Instantiate(pattern.sceneObject)!.GetComponent<Pattern>()!;
        scene.Host.Frame(0.01f);
        Assert.Equal(0, copy.CurrentIndex);
        // Only the time the original carries over (under one frame) comes along with it.
        Assert.InRange(copy.m_movements[0].m_timer, 0.01f, 0.01f + 1f / 60f + 1e-4f);
        Assert.False(copy.m_movements[1].IsPlaying);
        Assert.Equal(1, pattern.CurrentIndex);
        // The copy goes on by itself: its movements hand over to its own pattern.
        scene.Host.RunSeconds(1.2f);
        Assert.Equal(1, copy.CurrentIndex);
    }

    /// <summary>
    /// An empty list is reported as one error on the first frame instead of throwing.
    /// </summary>
    [Fact]
    public void Pattern_without_movements_says_so()
    {
        using var scene = new KitTestScene();
        MakePattern(Array.Empty<float>());
        scene.Host.Frame();
        Assert.Single(scene.Errors);
    }
}

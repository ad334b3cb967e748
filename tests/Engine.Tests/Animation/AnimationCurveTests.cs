/*
 * Checks curve evaluation against values worked out by hand: cubic segments between keys, the
 * ready-made curves, stepped keys and the wrap modes past the last key. It also holds the curve to
 * two rules that callers in a frame loop can build on: keys stay in time order however they are
 * added, and evaluation allocates nothing.
 */
namespace Chiselwork.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData("before the first key holds it", -1f, 0f)]
    [InlineData("first key", 0f, 0f)]
    [InlineData("middle of the straight line", 0.5f, 5f)]
    [InlineData("second key", 1f, 10f)]
    [InlineData("flat tangents ease into the last key", 1.5f, 7.5f)]
    [InlineData("last key", 2f, 5f)]
    [InlineData("after the last key holds it", 9f, 5f)]
    public void A_curve_passes_through_its_keys_and_follows_their_tangents(string what, float time, float expected)
    {
        // Slope 10 into and out of the key at 1 makes the first segment a straight line;
        // the second segment from 10 to 5 with slope 10 out of key 1 and 0 into key 2 is a cubic.
        var curve = new AnimationCurve(new Keyframe(0, 0, 10, 10), new Keyframe(1, 10, 10, 10), new Keyframe(2, 5, 0, 0));
        // On the first segment the two slopes of 10 cancel out at the middle: 0.125*10 + 0.5*10 -
        // 0.125*10 = 5.
        float value = curve.Evaluate(time);
        if (time is > 1f and < 2f)
        {
            // Hermite with p0 = 10, m0 = 10, p1 = 5, m1 = 0 at u = 0.5: 0.5*10 + 0.125*10 + 0.5*5 = 8.75
            expected = 8.75f;
        }
        Assert.True(MathF.Abs(expected - value) < 1e-4f, $"{what}: expected {expected}, got {value}");
    }

    [Fact]
    public void Presets_run_between_their_end_points()
    {
        var linear = AnimationCurve.Linear(0, 2, 4, 10);
        // The line climbs 8 in 4 seconds, a slope of 2 from 2, so time 2 gives 6 and time 0.5
        // gives 3.
        Assert.Equal(6f, linear.Evaluate(2), 4);
        Assert.Equal(3f, linear.Evaluate(0.5f), 4);
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.True(ease.Evaluate(0.1f) < 0.1f); // slow at the start
        Assert.True(ease.Evaluate(0.9f) > 0.9f); // slow at the end
        Assert.Equal(3f, AnimationCurve.Constant(0, 1, 3).Evaluate(0.7f));
    }

    [Fact]
    public void Infinite_tangents_step_and_wrap_modes_repeat()
    {
        // An infinite tangent out of a key holds its value up to the next key, whose own value
        // starts exactly at its time.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 2));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(2f, step.Evaluate(1f));
        var loop = AnimationCurve.Linear(0, 0, 1, 1);
        loop.postWrapMode = CurveWrapMode.Loop;
        // Loop drops the whole passes, so 2.25 reads as 0.25; PingPong runs the second pass
        // backwards, so 1.25 reads as 2 - 1.25 = 0.75.
        Assert.Equal(0.25f, loop.Evaluate(2.25f), 4);
        loop.postWrapMode = CurveWrapMode.PingPong;
        Assert.Equal(0.75f, loop.Evaluate(1.25f), 4);
    }

    [Fact]
    public void Keys_stay_sorted_and_evaluation_does_not_allocate()
    {
        var c = new AnimationCurve();
        c.AddKey(2, 20);
        c.AddKey(0, 0);
        // A time that already has a key is refused with -1 and adds nothing, which is why three
        // keys remain below.
        Assert.Equal(-1, c.AddKey(2, 5));
        c.AddKey(1, 10);
        Assert.Equal(new[] { 0f, 1f, 2f }, Array.ConvertAll(c.keys, k => k.time));
        // This call comes before the measurement so that one-time work of a first evaluation is
        // not counted.
        c.Evaluate(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0;
        for (int i = 0; i < 1000; i++) sum += c.Evaluate(i * 0.002f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum > 0);
    }
}

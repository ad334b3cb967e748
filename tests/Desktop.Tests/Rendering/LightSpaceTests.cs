/*
 * Checks the arithmetic that builds a box in light space. WidenByMoving lets moving casters widen
 * the box of the still ones and lowers the receiver depth where needed, while Encapsulate grows a
 * box by a world-space box seen through a view matrix. Both work in place on their ref arguments,
 * so the tests set up the starting corners and read the same variables afterwards.
 */
using Chiselwork.Desktop.Rendering;

namespace Chiselwork.Desktop.Tests;

public class LightSpaceTests
{
    private static readonly Vector3 StillMin = new(0f, 0f, -10f), StillMax = new(4f, 4f, 0f);

    private static (Vector3 min, Vector3 max, float receiverMinZ) Widen(bool anyStill, params LightSpaceBox[] moving)
    {
        // With nothing still the corners start inverted, an empty box that takes on the bounds of
        // whatever is added first.
        var min = anyStill ? StillMin : new Vector3(float.MaxValue);
        var max = anyStill ? StillMax : new Vector3(float.MinValue);
        float receiverMinZ = -10f;
        LightSpace.WidenByMoving(ref min, ref max, ref receiverMinZ, moving.ToList());
        return (min, max, receiverMinZ);
    }

    [Fact]
    public void A_piece_flying_clear_of_the_still_casters_leaves_the_box_as_it_is()
    {
        // It spans 6 to 7 in X and Y while the still box ends at 4, so even its depth of -30 must
        // not count, although it receives.
        var (min, max, receiverMinZ) = Widen(true, new LightSpaceBox(new(6f, 6f, -30f), new(7f, 7f, 5f), Receives: true));
        Assert.Equal(StillMin, min);
        Assert.Equal(StillMax, max);
        Assert.Equal(-10f, receiverMinZ);
    }

    [Fact]
    public void A_caster_reaching_over_the_still_ones_widens_the_box_across_the_light_only()
    {
        // Nearer the light than the box (z above 0): it is drawn clamped to the near plane, so the depth range keeps.
        var (min, max, receiverMinZ) = Widen(true, new LightSpaceBox(new(3f, -1f, -4f), new(6f, 2f, 8f), Receives: false));
        // X 3 to 6 and Y -1 to 2 overlap the still box, so low Y drops to -1 and high X rises to
        // 6.
        Assert.Equal(new Vector3(0f, -1f, -10f), min);
        Assert.Equal(new Vector3(6f, 4f, 0f), max);
        Assert.Equal(-10f, receiverMinZ);
    }

    [Fact]
    public void A_receiver_reaching_over_the_still_ones_deepens_the_box_to_itself()
    {
        var (_, _, receiverMinZ) = Widen(true, new LightSpaceBox(new(1f, 1f, -14f), new(2f, 2f, -12f), Receives: true));
        Assert.Equal(-14f, receiverMinZ);
    }

    [Fact]
    public void With_nothing_still_every_moving_caster_makes_the_box()
    {
        // There is no still box to overlap here, so both casters count in full, their Z range
        // included: the top is 3.
        var (min, max, _) = Widen(false,
            new LightSpaceBox(new(0f, 0f, -2f), new(1f, 1f, 0f), Receives: false),
            new LightSpaceBox(new(5f, 5f, -1f), new(6f, 6f, 3f), Receives: false));
        Assert.Equal(new Vector3(0f, 0f, -2f), min);
        Assert.Equal(new Vector3(6f, 6f, 3f), max);
    }

    /// <summary>
    /// The vectors need not have unit length. The second points straight down, where a view built
    /// with world up as its up vector would have no sideways axis.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1f, 0.4f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(-0.7f, -0.2f, 0.6f)]
    public void A_world_box_in_light_space_is_the_box_around_its_eight_corners(float x, float y, float z)
    {
        var view = LightSpace.View(new Vector3(x, y, z));
        var world = new Bounds(new Vector3(2f, -1f, 5f), new Vector3(1.5f, 0.4f, 3f));
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        LightSpace.Encapsulate(ref lo, ref hi, world, view);

        var cornersLo = new Vector3(float.MaxValue);
        var cornersHi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Each of the three low bits of i picks the high or low side of one axis: 5 is binary
            // 101, so high X, low Y, high Z.
            var corner = new Vector3((i & 1) != 0 ? world.max.X : world.min.X, (i & 2) != 0 ? world.max.Y : world.min.Y, (i & 4) != 0 ? world.max.Z : world.min.Z);
            var p = Vector3.Transform(corner, view);
            cornersLo = Vector3.Min(cornersLo, p);
            cornersHi = Vector3.Max(cornersHi, p);
        }
        // The small tolerance allows for rounding if the box is worked out another way than corner
        // by corner.
        Assert.True(Vector3.Distance(cornersLo, lo) < 1e-4f && Vector3.Distance(cornersHi, hi) < 1e-4f, $"{lo}..{hi} against {cornersLo}..{cornersHi}");

        // It grows what is there, never shrinks it.
        var big = new Vector3(-100f);
        var bigHi = new Vector3(100f);
        LightSpace.Encapsulate(ref big, ref bigHi, world, view);
        Assert.Equal((new Vector3(-100f), new Vector3(100f)), (big, bigHi));
    }
}

/*
 * Checks the kit's pure arithmetic: range mapping, integer powers and how an accessor turns any
 * index into a valid one. No engine host is needed, because each case is a static call with plain
 * numbers.
 */
using ZVCore.Extensions;
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

public class PlacementMathTests
{
    /// <summary>
    /// The range 0 to 10 maps to 100 to 200, so 15 gives 250 unclamped and stops at 200 when
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(5f, false, 150f)]
    [InlineData(15f, true, 200f)]
    [InlineData(15f, false, 250f)]
    [InlineData(-5f, true, 100f)]
    public void Map_float(float value, bool clamped, float expected)
    {
        float r = clamped ? MathHelper.MapFloatClamped(value, 0, 10, 100, 200) : MathHelper.MapFloatUnclamped(value, 0, 10, 100, 200);
        Assert.Equal(expected, r);
    }

    /// <summary>
    /// Overflow wraps silently: 2 to the 64th leaves 0 in 64 bits.
    /// </summary>
    [Theory]
    [InlineData(2L, 10UL, 1024L)]
    [InlineData(7L, 0UL, 1L)]
    [InlineData(2L, 64UL, 0L)]
    [InlineData(-3L, 3UL, -27L)]
    public void Long_power(long a, ulong n, long expected) => Assert.Equal(expected, MathHelper.LongPower(a, n));

    [Theory]
    [InlineData(3L, 41UL)]
    [InlineData(-7L, 63UL)]
    [InlineData(123456789L, 5UL)]
    public void Long_power_wraps_like_repeated_multiplication(long a, ulong n)
    {
        // Plain repeated multiplication, unchecked so that it wraps, serves as the reference.
        long slow = 1;
        for (ulong i = 0; i < n; i++) slow = unchecked(slow * a);
        Assert.Equal(slow, MathHelper.LongPower(a, n));
    }

    /// <summary>
    /// A lastX of 3 loops over indexes 7 to 9 once the list is exhausted: 11 gives 7 + (11 - 10) %
    /// 3 = 8. With -1 the whole list is used.
    /// </summary>
    [Theory]
    [InlineData("whole list: 23 wraps to 3", 23, true, false, -1, 3)]
    [InlineData("whole list: -1 clamps to the first", -1, true, false, -1, 0)]
    [InlineData("last 3: 10 gives 7", 10, true, false, 3, 7)]
    [InlineData("last 3: 11 gives 8", 11, true, false, 3, 8)]
    [InlineData("last 3: 12 gives 9", 12, true, false, 3, 9)]
    [InlineData("last 3: 13 gives 7", 13, true, false, 3, 7)]
    [InlineData("last 3: 1000 stays in the last three", 1000, true, false, 3, 7)]
    [InlineData("clamp: 12 gives the last", 12, false, true, -1, 9)]
    [InlineData("no wrap or clamp: inside stays", 4, false, false, -1, 4)]
    public void Accessor_index_resolution_over_ten_items(string because, int index, bool loop, bool clamp, int lastX, int expected)
    {
        Assert.True(expected == Accessor<DummyAccessor, int>.ResolveIndex(index, 10, loop, clamp, lastX), because);
    }

    /// <summary>
    /// Exists only to close the generic type so that ResolveIndex can be called.
    /// </summary>
    public sealed class DummyAccessor : Accessor<DummyAccessor, int> { }
}

using Chiselwork.Desktop.Rendering;

namespace Chiselwork.Desktop.Tests;

public class ShadowMapAreaTests
{
    private static readonly Vector3 BoxMin = new(-4f, -4f, -10f), BoxMax = new(4f, 4f, 10f);

    [Theory]
    // A box in the middle covers the texels under it, grown by the padding.
    [InlineData(-1f, -1f, 1f, 1f, 382, 382, 642, 642)]
    // Half outside the light's box: clipped to the map.
    [InlineData(3f, 3f, 6f, 6f, 894, 894, 1024, 1024)]
    // Wholly outside: nothing.
    [InlineData(5f, 5f, 6f, 6f, 0, 0, 0, 0)]
    public void A_light_space_box_covers_the_texels_under_it(float x0, float y0, float x1, float y1, int ex0, int ey0, int ex1, int ey1)
    {
        var area = ShadowMapArea.Of(new Vector3(x0, y0, 0f), new Vector3(x1, y1, 0f), BoxMin, BoxMax);
        Assert.Equal(new ShadowMapArea(ex0, ey0, ex1, ey1), area);
    }

    [Fact]
    public void Areas_join_and_overlap_as_rectangles_do()
    {
        var a = new ShadowMapArea(0, 0, 10, 10);
        var b = new ShadowMapArea(20, 5, 30, 8);
        Assert.Equal(new ShadowMapArea(0, 0, 30, 10), a.Union(b));
        Assert.Equal(a, a.Union(ShadowMapArea.None));
        Assert.False(a.Overlaps(b));
        Assert.True(a.Union(b).Overlaps(b));
        Assert.False(a.Overlaps(new ShadowMapArea(10, 0, 12, 10)));
        Assert.False(ShadowMapArea.None.Overlaps(a));
    }
}

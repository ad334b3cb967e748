using Chiselwork.Desktop.Platform;
using Chiselwork.Desktop.Rendering;

namespace Chiselwork.Desktop.Tests;

/// <summary>
/// Where the frame was drawn into the frame texture, the edge smoothing copies the part without edges
/// to the window in a few rectangles around the edges' part: every pixel of the drawn area must be
/// copied exactly once, by those rectangles or by the mark over the edges' part. A pixel left out
/// would show the last frame's picture there.
/// </summary>
public class EdgeSmoothingCopyTests
{
    public static TheoryData<string, PixelRect, PixelRect, int> Holes() => new()
    {
        { "edges in the middle leave four pieces", new(0, 0, 540, 960), new(32, 61, 486, 884), 4 },
        { "edges across the whole width leave the bands above and below", new(0, 0, 540, 960), new(0, 200, 540, 500), 2 },
        { "edges from the bottom-left corner leave one band and one side", new(0, 0, 540, 960), new(0, 0, 300, 854), 2 },
        { "edges over the whole area leave nothing", new(0, 0, 540, 960), new(0, 0, 540, 960), 0 },
        { "no edges leave the whole area", new(0, 0, 540, 960), default, 1 },
        { "an area away from the origin keeps its own corner", new(100, 50, 300, 200), new(150, 100, 1, 1), 4 },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void The_rectangles_and_the_edges_part_cover_the_drawn_area_once(string because, PixelRect area, PixelRect hole, int pieces)
    {
        Span<PixelRect> parts = stackalloc PixelRect[4];
        int count = EdgeSmoothing.Around(area, hole, parts);
        Assert.True(count == pieces, $"{because}: {count} rectangles");

        var covered = new int[area.Width, area.Height];
        void Cover(PixelRect r)
        {
            for (int x = r.X; x < r.X + r.Width; x++)
                for (int y = r.Y; y < r.Y + r.Height; y++)
                {
                    Assert.True(x >= area.X && x < area.X + area.Width && y >= area.Y && y < area.Y + area.Height, $"{because}: ({x}, {y}) is outside the area");
                    covered[x - area.X, y - area.Y]++;
                }
        }
        for (int i = 0; i < count; i++)
        {
            Assert.False(parts[i].IsEmpty, $"{because}: rectangle {i} is empty");
            Cover(parts[i]);
        }
        Cover(hole);
        for (int x = 0; x < area.Width; x++)
            for (int y = 0; y < area.Height; y++)
                Assert.True(covered[x, y] == 1, $"{because}: ({area.X + x}, {area.Y + y}) is copied {covered[x, y]} times");
    }
}

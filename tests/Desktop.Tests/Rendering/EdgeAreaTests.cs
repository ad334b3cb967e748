using Chiselwork.Desktop.Platform;
using Chiselwork.Desktop.Rendering;
using Chiselwork.Engine;

namespace Chiselwork.Desktop.Tests;

public class EdgeAreaTests
{
    // A camera at the origin looking down -Z with a 90 degree view, drawing into a 200 x 100 window.
    private static readonly Matrix4x4 ViewProj =
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 2f, 0.1f, 100f);
    private static readonly PixelRect Viewport = new(0, 0, 200, 100);

    public static TheoryData<string, Vector3, Vector3, PixelRect> Boxes() => new()
    {
        // Half a unit each way, its near face at depth 4.5: x reaches 0.5 / 4.5 / 2 of the width's half
        // (5.6 pixels), y 0.5 / 4.5 of the height's half (5.6 pixels), rounded out, and 2 pixels of margin.
        { "a box in the middle gives its own rectangle and a margin", new(0f, 0f, -5f), new(1f), new(92, 42, 16, 16) },
        { "a box at the edge is clipped to the view", new(9.5f, 0f, -5f), new(1f), new(179, 42, 21, 16) },
        { "a box out of sight adds nothing", new(0f, 30f, -5f), new(1f), default },
        { "a box reaching behind the eye may cover anything", new(0f, 0f, -1f), new(1f, 1f, 4f), new(0, 0, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_surface_counts_where_its_box_shows_on_screen(string because, Vector3 centre, Vector3 size, PixelRect expected)
    {
        var area = new EdgeArea();
        area.Add(new Bounds(centre, size), ViewProj, Viewport);
        Assert.True(expected == area.Rect, $"{because}: {area.Rect}");
    }

    [Fact]
    public void Rectangles_add_up_to_the_box_around_them_all()
    {
        var area = new EdgeArea();
        area.Add(new Bounds(new Vector3(-5f, 0f, -5f), new Vector3(1f)), ViewProj, Viewport);
        area.Add(new Bounds(new Vector3(5f, 2f, -5f), new Vector3(1f)), ViewProj, Viewport);
        var r = area.Rect;
        Assert.Equal((36, 164), (r.X, r.X + r.Width));
        Assert.Equal((42, 80), (r.Y, r.Y + r.Height));
    }

    /// <summary>A flat grid of cells x cells quads, <paramref name="half"/> units each way, at depth <paramref name="z"/>, tilted about Y.</summary>
    private static Mesh Grid(int cells, float half, float z, float tiltDegrees = 0f, float bend = 0f)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var tilt = Matrix4x4.CreateRotationY(tiltDegrees * MathF.PI / 180f);
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float x = -half + 2f * half * i / cells, y = -half + 2f * half * j / cells;
                // A bend lifts the middle row towards the eye: the mesh is no longer flat.
                float lift = j == cells / 2 && i == cells / 2 ? bend : 0f;
                verts.Add(Vector3.Transform(new Vector3(x, y, lift), tilt) + new Vector3(0f, 0f, z));
            }
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = j * (cells + 1) + i, b = a + 1, c = a + cells + 2, d = a + cells + 1;
                tris.AddRange([a, b, c, a, c, d]);
            }
        return new Mesh("grid") { vertices = verts.ToArray(), triangles = tris.ToArray() };
    }

    public static TheoryData<string, Mesh, bool> Backdrops() => new()
    {
        { "a backdrop of a few quads far beyond the view's edges", Grid(3, 200f, -40f), true },
        { "one big quad", Grid(1, 200f, -40f), true },
        { "a quad in the middle of the view has its edges in sight", Grid(1, 5f, -40f), false },
        { "a quad turned until one edge comes into view", Grid(1, 60f, -40f, tiltDegrees: 30f), false },
        { "a big mesh that is not flat may have a crease in sight", Grid(4, 200f, -40f, bend: 10f), false },
        { "a backdrop behind the eye is not in front of it", Grid(3, 200f, 40f), false },
        { "a dense mesh is never taken for a backdrop", Grid(8, 200f, -40f), false },
    };

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void Only_a_flat_mesh_whose_outline_is_out_of_sight_covers_the_view(string because, Mesh mesh, bool covers) =>
        Assert.True(covers == EdgeArea.CoversView(mesh, Matrix4x4.Identity, ViewProj), because);
}

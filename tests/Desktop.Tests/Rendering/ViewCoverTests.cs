using Chiselwork.Desktop.Rendering;
using Chiselwork.Engine;

namespace Chiselwork.Desktop.Tests;

/// <summary>
/// A view whose colour is not cleared must be drawn over to its last pixel: only a flat surface that
/// covers the view, faces the camera (is not culled) and lies within the depth range all over counts.
/// </summary>
public class ViewCoverTests
{
    // A camera at the origin looking down -Z with a 90 degree view and an aspect of 2; depth 0.1 to 100.
    private static readonly Matrix4x4 ViewProj =
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 2f, 0.1f, 100f);

    /// <summary>A square of two triangles, <paramref name="half"/> units each way at depth <paramref name="z"/>, clockwise on screen (drawn) unless <paramref name="reversed"/>.</summary>
    private static Mesh Square(float half, float z, bool reversed = false)
    {
        var verts = new[] { new Vector3(-half, -half, z), new Vector3(half, -half, z), new Vector3(half, half, z), new Vector3(-half, half, z) };
        int[] tris = reversed ? [0, 1, 2, 0, 2, 3] : [0, 3, 2, 0, 2, 1];
        return new Mesh("square") { vertices = verts, triangles = tris };
    }

    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static TheoryData<string, Mesh, Matrix4x4, bool, bool> Surfaces() => new()
    {
        { "a backdrop facing the camera fills the view", Square(500f, -40f), Matrix4x4.Identity, false, true },
        { "the same backdrop seen from behind is culled", Square(500f, -40f, reversed: true), Matrix4x4.Identity, false, false },
        // A mirror turns the winding on screen; the renderer then culls the other side.
        { "a mirrored backdrop facing the camera is still drawn", Square(500f, -40f), MirrorX, true, true },
        { "a mirrored backdrop seen from behind is culled", Square(500f, -40f, reversed: true), MirrorX, true, false },
        { "a quad with its edges in sight leaves pixels around it", Square(20f, -40f), Matrix4x4.Identity, false, false },
        { "beyond the far plane it is clipped away", Square(5000f, -150f), Matrix4x4.Identity, false, false },
        { "turned until one side of the view lies beyond the far plane", Square(500f, -80f), Matrix4x4.CreateRotationY(1.1f, new Vector3(0f, 0f, -80f)), false, false },
        { "turned a little, all of it within the depth range", Square(150f, -40f), Matrix4x4.CreateRotationY(0.15f, new Vector3(0f, 0f, -40f)), false, true },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Only_a_drawn_surface_over_every_pixel_within_the_depth_range_fills_the_view(string because, Mesh mesh, Matrix4x4 model, bool mirrored, bool fills) =>
        Assert.True(fills == ViewCover.Fills(mesh, model, ViewProj, mirrored), because);

    [Fact]
    public void A_pass_is_filled_when_any_of_its_candidates_fills_it()
    {
        var cover = new ViewCover();
        cover.Consider(Square(20f, -40f), Matrix4x4.Identity, false);
        Assert.False(cover.Filled(ViewProj));
        cover.Consider(Square(500f, -40f), Matrix4x4.Identity, false);
        Assert.True(cover.Filled(ViewProj));
        cover.Clear();
        Assert.False(cover.Filled(ViewProj));
    }
}

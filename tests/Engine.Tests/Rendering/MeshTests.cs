/*
 * Tests mesh data on a small folded shape: normals from winding, checks on indices, the count of
 * indices drawn, and bounds. Fold supplies a fresh mesh to each test, so a test may alter it
 * freely. Only the last test needs an engine host, because it places the mesh on a scene object
 * and reads the bounds through a renderer.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Rendering;

public class MeshTests
{
    // Two triangles folded along the x axis: one in the floor (y = 0), one in the back wall (z = 1).
    private static Mesh Fold()
    {
        var m = new Mesh("fold")
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(0, 1, 1) },
        };
        // The normal is cross(second - first, third - first). For 0, 2, 1 that is z cross x = +y,
        // and for 2, 4, 3 it is y cross x = -z. Indices must point at existing vertices, so the
        // vertices are set before them.
        m.triangles = new[] { 0, 2, 1, 2, 4, 3 };
        return m;
    }

    [Fact]
    public void Normals_follow_the_winding_smooth_or_flat()
    {
        var m = Fold();
        m.RecalculateNormals();
        Assert.Equal(Vector3.UnitY, m.normals[0]);                                 // only in the floor, facing up
        Assert.True(Vector3.Distance(m.normals[2], Vector3.Normalize(new Vector3(0, 1, -1))) < 1e-5f); // shared: averaged

        int version = m.Version;
        m.MakeFlatShaded();
        Assert.True(m.Version > version);
        // Flat shading gives each triangle three vertices of its own, 2 x 3 = 6, so the corners
        // shared along the fold no longer average their normals. Vertex 3 is now the first corner
        // of the wall.
        Assert.Equal(6, m.vertexCount);
        Assert.Equal(2, m.triangleCount);
        Assert.Equal(Vector3.UnitY, m.normals[0]);
        Assert.Equal(-Vector3.UnitZ, m.normals[3]);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), m.bounds.center);
    }

    [Fact]
    public void Triangles_outside_the_vertices_are_refused()
    {
        var m = Fold();
        // Two indices do not make a triangle, and index 5 is one past the last of five vertices.
        // Both are refused before anything is stored, so the earlier two triangles remain.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 5 });
        Assert.Equal(2, m.triangleCount);
    }

    [Fact]
    public void A_mesh_draws_all_its_triangles_unless_told_to_draw_the_front_of_them()
    {
        var m = Fold();
        Assert.Equal(6, m.drawnIndexCount);
        int version = m.Version;
        // Limits drawing to the first triangle only; the triangle list itself stays complete.
        m.drawnIndexCount = 3;
        Assert.True(m.Version > version);
        Assert.Equal(3, m.drawnIndexCount);
        Assert.Equal(2, m.triangleCount);
        // Not a whole triangle, past the end, below nothing: refused, and the count stays.
        foreach (int wrong in new[] { 4, 9, -3 }) Assert.Throws<ArgumentOutOfRangeException>(() => m.drawnIndexCount = wrong);
        Assert.Equal(3, m.drawnIndexCount);
        // New triangles are drawn whole again.
        m.triangles = new[] { 0, 2, 1 };
        Assert.Equal(3, m.drawnIndexCount);
        // Without the reset the count would stay at 3 here.
        m.triangles = new[] { 0, 2, 1, 2, 4, 3 };
        Assert.Equal(6, m.drawnIndexCount);
    }

    [Fact]
    public void Renderer_bounds_are_the_mesh_bounds_in_world_space()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var so = new SceneObject("r");
        so.AddComponent<MeshFilter>().mesh = Fold();
        var r = so.AddComponent<MeshRenderer>();
        so.transform.position = new Vector3(10, 0, 0);
        so.transform.localScale = new Vector3(2, 2, 2);
        so.transform.eulerAngles = new Vector3(0, 90, 0);
        var b = r.bounds;
        // The mesh's centre (0.5, 0.5, 0.5) doubles to (1, 1, 1), the quarter turn about y takes
        // it to (1, 1, -1), and the move adds 10 to x. The turn only swaps the x and z sizes,
        // which are equal, so the extents are 0.5 x 2 = 1.
        Assert.True(Vector3.Distance(new Vector3(11, 1, -1), b.center) < 1e-4f, b.ToString());
        Assert.True(Vector3.Distance(Vector3.One, b.extents) < 1e-4f, b.ToString());
    }
}

/*
 * Checks geometry by its vectors, without drawing: the triangles of the closed test meshes must
 * wind so that their normals point outward, and a line must become a ribbon of the right width,
 * turned to the viewer.
 */
using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.Scenes;

namespace Chiselwork.Desktop.Tests;

public class ShapeTests
{
    public static TheoryData<string> Shapes => new() { "cube", "sphere", "cylinder" };

    /// <summary>
    /// A name without an arm of its own gets the cylinder, so a new entry in Shapes needs one here
    /// too.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "cube" => TestMeshes.Cube([]),
        "sphere" => TestMeshes.Sphere(),
        _ => TestMeshes.Cylinder(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_of_the_closed_test_shapes_faces_outward(string name)
    {
        var m = Make(name);
        var v = m.vertices; var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The winding order sets the direction of this cross product, and a triangle without
            // area gives a zero vector, which has no direction to test.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (n.LengthSquared() < 1e-12f) continue; // the sphere's poles have empty triangles
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The centroid stands for the outward direction, which holds only for shapes built
            // around the origin.
            Assert.True(Vector3.Dot(n, centroid) > 0f, $"{name}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void A_ribbon_is_as_wide_as_the_line_and_lies_across_the_view()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.startWidth = 0.2f; line.endWidth = 0.6f;
        line.startColor = Color.red; line.endColor = Color.blue;
        line.SetPositions([new Vector3(-1, 0, 5), new Vector3(0, 0, 5), new Vector3(1, 0, 5)]);
        var verts = new List<RibbonVertex>();
        // The ribbon has two vertices per point, side by side, so three points give six; the
        // middle width, 0.4, is halfway between 0.2 and 0.6.
        LineRibbon.Build(line, Vector3.Zero, verts);
        Assert.Equal(6, verts.Count);
        float[] widths = [0.2f, 0.4f, 0.6f];
        for (int i = 0; i < 3; i++)
        {
            var across = verts[i * 2 + 1].Position - verts[i * 2].Position;
            Assert.Equal(widths[i], across.Length(), 4);
            Assert.True(MathF.Abs(across.Y) > 0.999f * across.Length(), "a horizontal line seen from the front widens vertically");
        }
        Assert.Equal(Color.red, verts[0].Color);
        Assert.Equal(Color.blue, verts[5].Color);
    }
}

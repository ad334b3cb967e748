using Chiselwork.Desktop.Rendering;

namespace Chiselwork.Desktop.Tests;

public class MergedPositionsTests
{
    // A mesh holding many vertices and drawing only the first `drawnTriangles` of its triangles (a
    // wall surface showing a few of its pieces' faces), each triangle over vertices spread through it.
    private static GpuMesh Mesh(int vertices, int triangles, int drawnTriangles, int seed)
    {
        var random = new Random(seed);
        var packed = new PackedVertex[vertices];
        for (int i = 0; i < vertices; i++) packed[i].Position = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 4f;
        var indices = new ushort[triangles * 3];
        for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)random.Next(vertices);
        return new GpuMesh
        {
            Version = 1,
            Parts = [new GpuPart(1, 0, 0, drawnTriangles * 3)],
            Vertices = packed,
            Indices = indices,
            VertexCount = vertices,
            IndexTotal = indices.Length,
        };
    }

    // Each gathered triangle as its three corners, in order.
    private static List<(Vector3, Vector3, Vector3)> Triangles(MergedPositions g, int firstIndex, int count)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int i = firstIndex; i < firstIndex + count; i += 3)
            list.Add((g.Positions[g.Indices[i]], g.Positions[g.Indices[i + 1]], g.Positions[g.Indices[i + 2]]));
        return list;
    }

    private static List<(Vector3, Vector3, Vector3)> Expected(GpuMesh mesh, Matrix4x4 model, bool mirrored)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < mesh.Parts[0].IndexCount; i += 3)
        {
            Vector3 P(int k) => Vector3.Transform(mesh.Vertices![mesh.Indices![i + k]].Position, model);
            list.Add(mirrored ? (P(0), P(2), P(1)) : (P(0), P(1), P(2)));
        }
        return list;
    }

    [Theory]
    [InlineData(1200, 400, 40, false)]   // few faces of many drawn: only the vertices they use go
    [InlineData(1200, 400, 40, true)]
    [InlineData(20, 36, 36, false)]      // a piece drawing all it has
    [InlineData(20, 36, 36, true)]
    public void Gathered_casters_keep_every_drawn_triangle_in_world_space_and_its_winding_towards_the_light(int vertices, int triangles, int drawn, bool mirrored)
    {
        var g = new MergedPositions();
        var first = Mesh(vertices, triangles, drawn, seed: 1);
        var second = Mesh(vertices, triangles, drawn, seed: 2);
        var moveFirst = Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(5f, 1f, -2f);
        var moveSecond = Matrix4x4.CreateScale(mirrored ? -1f : 1f, 1f, 1f) * Matrix4x4.CreateTranslation(-3f, 0f, 4f);
        Assert.True(g.Add(first, moveFirst));
        Assert.True(g.Add(second, moveSecond));

        Assert.Equal(2 * drawn * 3, g.IndexCount);
        Assert.Equal(Expected(first, moveFirst, false), Triangles(g, 0, drawn * 3));
        Assert.Equal(Expected(second, moveSecond, mirrored), Triangles(g, drawn * 3, drawn * 3));
        // A mesh drawing a tenth of its faces sends no more vertices than those faces use.
        int used = first.Indices!.Take(drawn * 3).Distinct().Count() + second.Indices!.Take(drawn * 3).Distinct().Count();
        Assert.Equal(drawn < triangles ? used : 2 * vertices, g.VertexCount);
    }

    [Fact]
    public void A_caster_that_would_overflow_the_16_bit_indices_is_refused_until_cleared()
    {
        var g = new MergedPositions();
        var big = Mesh(40000, 10, 10, seed: 3);
        var bigDrawn = Mesh(40000, 20000, 20000, seed: 4);
        Assert.True(g.Add(bigDrawn, Matrix4x4.Identity));
        // Sparse: it needs at most its 30 indices' vertices.
        Assert.True(g.Fits(big));
        Assert.False(g.Add(bigDrawn, Matrix4x4.Identity));
        g.Clear();
        Assert.True(g.Add(bigDrawn, Matrix4x4.Identity));
        Assert.All(g.Indices.Take(g.IndexCount), i => Assert.True(i < g.VertexCount));
    }
}

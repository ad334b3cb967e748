using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Content;

public class ChunkFractureTests
{
    public static TheoryData<int> VariantIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < ChunkFracture.Variants.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(VariantIndices))]
    public void Pieces_are_closed_convex_and_fill_the_cube(int variantIndex)
    {
        var variant = ChunkFracture.Variants[variantIndex];
        Assert.InRange(variant.m_pieces.Count, ChunkFracture.MIN_PIECES, ChunkFracture.MAX_PIECES);
        float total = 0f;
        foreach (var piece in variant.m_pieces)
        {
            var mesh = piece.m_mesh;
            Assert.Null(MeshTopology.ClosedAndConsistent(mesh, MeshTopology.WeldedIds(mesh)));
            float volume = MeshTopology.SignedVolume(mesh);
            Assert.True(volume > 0.005f, $"piece volume {volume} is a sliver or faces inward");
            Assert.Equal(piece.m_volume, volume, 3);
            AssertConvex(piece.m_hullPoints, mesh);
            // Centred on its centre of mass, and inside the cube once placed.
            Assert.True(MeshCentroid(mesh).Length() < 1e-3f);
            foreach (var p in mesh.vertices) Assert.True(Vector3.Abs(p + piece.m_localPosition).X <= 0.5001f && Vector3.Abs(p + piece.m_localPosition).Y <= 0.5001f && Vector3.Abs(p + piece.m_localPosition).Z <= 0.5001f);
            total += piece.m_volume;
        }
        Assert.Equal(1f, total, 3);
    }

    [Fact]
    public void Variants_differ_and_each_seed_repeats_itself()
    {
        var counts = ChunkFracture.Variants.Select(v => v.m_pieces.Count).ToList();
        Assert.True(ChunkFracture.Variants.Count >= 4);
        var a = ChunkFracture.Fracture(37, 8);
        var b = ChunkFracture.Fracture(37, 8);
        var c = ChunkFracture.Fracture(38, 8);
        Assert.Equal(a.m_pieces.Select(p => p.m_localPosition), b.m_pieces.Select(p => p.m_localPosition));
        Assert.Equal(a.m_pieces[0].m_mesh.vertices, b.m_pieces[0].m_mesh.vertices);
        Assert.Equal(a.m_pieces[0].m_mesh.colors, b.m_pieces[0].m_mesh.colors);
        Assert.NotEqual(a.m_pieces.Select(p => p.m_localPosition), c.m_pieces.Select(p => p.m_localPosition));
    }

    [Fact]
    public void Mass_follows_volume()
    {
        var pieces = ChunkFracture.Variants[0].m_pieces;
        var big = pieces.OrderByDescending(p => p.m_volume).First();
        var small = pieces.OrderBy(p => p.m_volume).First();
        Assert.True(big.Mass(2f) > small.Mass(2f));
        Assert.Equal(big.m_volume * 2f, big.Mass(2f), 5);
    }

    [Fact]
    public void Cutting_a_box_through_a_corner_keeps_it_closed()
    {
        var cell = ConvexCell.Box(new Vector3(-0.5f), new Vector3(0.5f));
        // Through three vertices exactly: the on-plane corners must be shared, not duplicated.
        var n = Vector3.Normalize(new Vector3(1, 1, 1));
        cell.Clip(n, Vector3.Dot(n, new Vector3(0.5f, 0.5f, -0.5f)));
        cell.MassProperties(out float volume, out _);
        Assert.Equal(1f - 1f / 6f, volume, 4);
        Assert.Equal(7, cell.m_faces.Count);
    }

    private static Vector3 MeshCentroid(Mesh mesh)
    {
        var v = mesh.vertices; var t = mesh.triangles;
        double vol = 0; var sum = Vector3.Zero;
        for (int i = 0; i < t.Length; i += 3)
        {
            float tv = Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
            vol += tv; sum += (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) * (tv / 4f);
        }
        return sum / (float)vol;
    }

    /// <summary>
    /// Every hull point and every vertex lies on or behind every face plane of the piece, and every
    /// hull point is a corner of the mesh (the faces' rims add vertices inside the faces, never outside).
    /// </summary>
    private static void AssertConvex(Vector3[] hull, Mesh mesh)
    {
        var v = mesh.vertices; var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            foreach (var p in hull) Assert.True(Vector3.Dot(n, p - v[t[i]]) <= 1e-4f, $"hull point {p} lies outside face {i / 3} (area {Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2})");
            foreach (var p in v) Assert.True(Vector3.Dot(n, p - v[t[i]]) <= 1e-4f, $"vertex {p} lies outside face {i / 3}");
        }
        foreach (var h in hull) Assert.Contains(v, p => Vector3.DistanceSquared(h, p) < 1e-10f);
    }
}

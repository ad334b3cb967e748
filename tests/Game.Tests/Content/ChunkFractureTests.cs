/*
 * Checks the geometry of the broken chunk: a cube of side 1, centred on the origin, that is cut
 * into convex pieces. The theories run over every prepared variant and test the pieces' meshes,
 * volumes, faces and shadow shapes, while other tests cut with given seeds or clip a single cell.
 * Area, MeshCentroid and AssertConvex work out the expected geometry here from outlines and
 * triangles, independently of the values stored with the pieces. Piece meshes are centred on their
 * own centre of mass, so m_localPosition must be added to get back to cube space.
 */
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
            // A null result means that no defect was found.
            Assert.Null(MeshTopology.ClosedAndConsistent(mesh, MeshTopology.WeldedIds(mesh)));
            // The volume is signed, so the one lower limit catches both slivers and pieces whose
            // triangles face inward.
            float volume = MeshTopology.SignedVolume(mesh);
            Assert.True(volume > 0.005f, $"piece volume {volume} is a sliver or faces inward");
            Assert.Equal(piece.m_volume, volume, 3);
            AssertConvex(piece.m_hullPoints, mesh);
            // The shape the shadows are drawn with is the same solid, closed and outward, in far fewer triangles.
            var shape = mesh.shadowMesh!;
            Assert.Null(MeshTopology.ClosedAndConsistent(shape, MeshTopology.WeldedIds(shape)));
            Assert.Equal(volume, MeshTopology.SignedVolume(shape), 4);
            Assert.Equal(mesh.bounds.min, shape.bounds.min);
            Assert.Equal(mesh.bounds.max, shape.bounds.max);
            Assert.True(shape.triangleCount * 3 <= mesh.triangleCount, $"{shape.triangleCount} triangles in the shape of {mesh.triangleCount}");
            Assert.All(piece.m_tintedMeshes, t => Assert.Same(shape, t.shadowMesh));
            // Centred on its centre of mass, and inside the cube once placed.
            Assert.True(MeshCentroid(mesh).Length() < 1e-3f);
            foreach (var p in mesh.vertices) Assert.True(Vector3.Abs(p + piece.m_localPosition).X <= 0.5001f && Vector3.Abs(p + piece.m_localPosition).Y <= 0.5001f && Vector3.Abs(p + piece.m_localPosition).Z <= 0.5001f);
            total += piece.m_volume;
        }
        // The cube's volume is 1, so a gap between pieces would bring the sum below it and an
        // overlap would push it above.
        Assert.Equal(1f, total, 3);
    }

    [Theory]
    [MemberData(nameof(VariantIndices))]
    public void Every_face_lies_against_a_sibling_that_shares_it_or_on_a_side_of_the_cube_that_its_pieces_tile(int variantIndex)
    {
        var pieces = ChunkFracture.Variants[variantIndex].m_pieces;
        var sideArea = new float[6];
        for (int i = 0; i < pieces.Count; i++)
        {
            foreach (var face in pieces[i].m_faces)
            {
                // Exactly one of the two indices may be set. Sibling 3 with side -1 passes, while
                // two negative or two valid indices fail.
                Assert.True(face.m_sibling >= 0 ^ face.m_side >= 0, $"piece {i}: a face against nothing known (sibling {face.m_sibling}, side {face.m_side})");
                if (face.m_sibling >= 0)
                {
                    // The sibling has the same face, turned the other way.
                    Assert.Contains(pieces[face.m_sibling].m_faces, f => f.m_sibling == i
                        && Vector3.Dot(f.m_normal, face.m_normal) < -0.9999f && Vector3.Distance(f.m_middle, face.m_middle) < 1e-4f);
                    // Faces between siblings lie inside the cube and must not count towards the
                    // area of its sides.
                    continue;
                }
                // The normal's component along the side's axis must equal that side's sign, which
                // means that the face looks straight out of the cube.
                Assert.Equal(CubeSides.Sign(face.m_side), CubeSides.Component(face.m_normal, CubeSides.Axis(face.m_side)), 4);
                // The absolute value makes the sum independent of the direction in which an
                // outline is wound.
                sideArea[face.m_side] += MathF.Abs(Area(face.m_outline));
            }
        }
        // Each side is a unit square, so the faces lying on it have to add up to an area of 1.
        foreach (float area in sideArea) Assert.Equal(1f, area, 4);
    }

    [Theory]
    [InlineData("the same square", new[] { 0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f }, new[] { 0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f }, true)]
    [InlineData("one inside the other, wound the other way", new[] { 0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f }, new[] { 0.4f, 0.4f, 0.4f, 0.6f, 0.6f, 0.6f }, true)]
    [InlineData("sharing only an edge", new[] { 0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f }, new[] { 1f, 0f, 2f, 0f, 2f, 1f, 1f, 1f }, false)]
    [InlineData("sharing only a corner", new[] { 0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f }, new[] { 1f, 1f, 2f, 1f, 2f, 2f }, false)]
    [InlineData("apart, though their boxes overlap", new[] { 0f, 0f, 1f, 0f, 0f, 1f }, new[] { 1f, 1f, 0.6f, 1f, 1f, 0.6f }, false)]
    [InlineData("crossing a little", new[] { 0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f }, new[] { 0.999f, 0.5f, 2f, 0f, 2f, 1f }, true)]
    public void Outlines_overlap_only_where_they_share_area(string name, float[] a, float[] b, bool overlaps)
    {
        // The numbers are read in pairs, so 0, 0, 1, 0, 1, 1 gives the corners (0,0), (1,0) and
        // (1,1). Both argument orders are tried below, since the answer must not depend on which
        // outline comes first.
        static Vector2[] Points(float[] xy) => Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToArray();
        Assert.True(overlaps == SideOverlap.Overlaps(Points(a), Points(b)), name);
        Assert.True(overlaps == SideOverlap.Overlaps(Points(b), Points(a)), name);
    }

    private static float Area(Vector2[] outline)
    {
        // The cross products of neighbouring corners add up to twice the signed area, and the
        // remainder operator joins the last corner to the first. The unit square (0,0), (1,0),
        // (1,1), (0,1) gives 0 + 1 + 1 + 0 = 2, so 1; wound the other way it gives -1.
        float twice = 0f;
        for (int k = 0; k < outline.Length; k++)
        {
            var p = outline[k];
            var q = outline[(k + 1) % outline.Length];
            twice += p.X * q.Y - q.X * p.Y;
        }
        return twice / 2f;
    }

    [Fact]
    public void Variants_differ_and_each_seed_repeats_itself()
    {
        var counts = ChunkFracture.Variants.Select(v => v.m_pieces.Count).ToList();
        Assert.True(ChunkFracture.Variants.Count >= 4);
        // Two runs with seed 37 must match exactly, without a tolerance, in positions, vertices
        // and colours; seed 38 must place its pieces differently.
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
        // The plane passes through (0.5, 0.5, -0.5) and the two corners like it, which all have
        // the same dot product with the normal, about 0.289. It cuts off the corner at (0.5, 0.5,
        // 0.5).
        cell.Clip(n, Vector3.Dot(n, new Vector3(0.5f, 0.5f, -0.5f)));
        cell.MassProperties(out float volume, out _);
        // The corner cut off is a tetrahedron with three perpendicular edges of length 1, so its
        // volume is 1/6 and 5/6 is left. The six sides all survive, three of them as triangles,
        // and the cut adds the seventh face.
        Assert.Equal(1f - 1f / 6f, volume, 4);
        Assert.Equal(7, cell.m_faces.Count);
    }

    private static Vector3 MeshCentroid(Mesh mesh)
    {
        // Each triangle forms a tetrahedron with the origin. Its signed volume weights its centre,
        // which is the sum of three corners divided by four because the fourth corner is zero. The
        // parts outside a closed mesh cancel out.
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
            // A triangle of almost no area has no usable normal: a zero vector would normalise to
            // NaN and fail every comparison below.
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            foreach (var p in hull) Assert.True(Vector3.Dot(n, p - v[t[i]]) <= 1e-4f, $"hull point {p} lies outside face {i / 3} (area {Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2})");
            foreach (var p in v) Assert.True(Vector3.Dot(n, p - v[t[i]]) <= 1e-4f, $"vertex {p} lies outside face {i / 3}");
        }
        // The limit is a squared distance, so a corner has to lie within 0.00001 of the hull
        // point.
        foreach (var h in hull) Assert.Contains(v, p => Vector3.DistanceSquared(h, p) < 1e-10f);
    }
}

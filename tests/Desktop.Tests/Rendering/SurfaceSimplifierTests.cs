/*
 * Checks that a surface can be cut down to fewer triangles without opening, turning inside out or
 * straying too far, and that shadow drawing swaps in such a shape once it is ready. The first
 * class calls SurfaceSimplifier directly on a sculpture, a gridded cube and a sphere, and measures
 * the result against the input by closedness, triangle count and distance. The second drives
 * ShadowShapes, where a first request returns the mesh itself and starts work, and a request after
 * that work is done returns the simpler shape. Ready wraps that order of calls.
 */
using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.Scenes;
using Chiselwork.Game.Content;

namespace Chiselwork.Desktop.Tests;

public class SurfaceSimplifierTests
{
    /// <summary>
    /// Indices are narrowed to 16 bits, so a mesh passed here must have at most 65536 vertices.
    /// </summary>
    private static (Vector3[] Positions, ushort[] Indices) Of(Mesh mesh) =>
        (mesh.vertices, mesh.triangles.Select(i => (ushort)i).ToArray());

    /// <summary>
    /// Fills in positions and leaves the other vertex fields at their defaults, as the simplifier
    /// returns no normals or colours to put there.
    /// </summary>
    private static PackedVertex[] Packed(Vector3[] positions) => positions.Select(p => new PackedVertex { Position = p }).ToArray();

    // A cube of side 2 about the origin, each face a grid of n x n squares, the faces' vertices
    // split apart at the edges (as a flat-shaded mesh has them).
    private static (Vector3[] Positions, ushort[] Indices) GridCube(int n)
    {
        var positions = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
            foreach (float sign in new[] { 1f, -1f })
            {
                var normal = axis * sign;
                // Shifting the axis round by one place gives a vector square to it: X gives Z, Y
                // gives X and Z gives Y. With v as the cross product of normal and u, u cross v
                // points back along the normal, and the winding below relies on that.
                var u = new Vector3(axis.Y, axis.Z, axis.X);
                var v = Vector3.Cross(normal, u);
                int first = positions.Count;
                for (int j = 0; j <= n; j++)
                    for (int i = 0; i <= n; i++)
                        positions.Add(normal + u * (2f * i / n - 1f) + v * (2f * j / n - 1f));
                for (int j = 0; j < n; j++)
                    for (int i = 0; i < n; i++)
                    {
                        // The corners a, b, d and a, d, c run from u towards v, so they are
                        // counter-clockwise seen from outside. For n = 8 this makes 768 triangles
                        // on 486 vertices.
                        int a = first + j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                        indices.AddRange([(ushort)a, (ushort)b, (ushort)d, (ushort)a, (ushort)d, (ushort)c]);
                    }
            }
        return (positions.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// Tests the three corners and three edges in turn and returns at the first region that holds
    /// the closest point; what is left projects inside the face. The dot products are reused from
    /// step to step, so the order of the tests matters.
    /// </summary>
    private static float DistanceToTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Closest point on a triangle (Ericson's regions).
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return Vector3.Distance(p, a);
        var bp = p - b; float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return Vector3.Distance(p, b);
        float vc = d1 * d4 - d3 * d2;
        // The closest point is on edge ab, at the fraction d1 / (d1 - d3). With ab 2 long and the
        // foot of p 0.5 from a, d1 is 1 and d3 is -3, which gives 0.25 of the edge.
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return Vector3.Distance(p, a + ab * (d1 / (d1 - d3)));
        var cp = p - c; float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return Vector3.Distance(p, c);
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return Vector3.Distance(p, a + ac * (d2 / (d2 - d6)));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return Vector3.Distance(p, b + (c - b) * ((d4 - d3) / (d4 - d3 + d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return Vector3.Distance(p, a + ab * (vb * denom) + ac * (vc * denom));
    }

    [Fact]
    public void A_sculpture_keeps_its_closed_outward_surface_within_the_error_on_far_fewer_triangles()
    {
        var (positions, indices) = Of(SculptureLibrary.Get(SculptureId.Heart));
        var simpler = SurfaceSimplifier.Simplify(positions, indices, ShadowShapes.MaxError);

        // Fewer than a third of the triangles may be left.
        Assert.True(simpler.Indices.Length * 3 < indices.Length, $"{simpler.Indices.Length / 3} of {indices.Length / 3} triangles");
        Assert.True(new ClosedSurfaces().Check(Packed(simpler.Positions), simpler.Indices));
        // Points all over the simpler surface (corners and the middles of faces and edges) lie on
        // the sculpture's own surface, within the light's depth bias (a hundredth of a unit).
        float worst = 0f;
        // Takes every seventh triangle, because each sampled point is measured against all
        // triangles of the sculpture.
        for (int t = 0; t < simpler.Indices.Length; t += 3 * 7)
        {
            var a = simpler.Positions[simpler.Indices[t]];
            var b = simpler.Positions[simpler.Indices[t + 1]];
            var c = simpler.Positions[simpler.Indices[t + 2]];
            foreach (var p in new[] { a, (a + b + c) / 3f, (a + b) / 2f })
            {
                // The distance to the surface is the smallest over its triangles; the worst of
                // these over all samples is what the limit applies to.
                float nearest = float.MaxValue;
                for (int u = 0; u < indices.Length; u += 3)
                    nearest = MathF.Min(nearest, DistanceToTriangle(p, positions[indices[u]], positions[indices[u + 1]], positions[indices[u + 2]]));
                worst = MathF.Max(worst, nearest);
            }
        }
        Assert.True(worst < 0.01f, $"the simpler surface strays {worst} from the sculpture");
    }

    [Fact]
    public void Flat_faces_go_down_to_their_corners_and_no_point_leaves_them()
    {
        var (positions, indices) = GridCube(8);
        var simpler = SurfaceSimplifier.Simplify(positions, indices, 1e-4f);

        // At most four triangles for each of the six faces; two each, 12 in all, is the least a
        // cube can have.
        Assert.True(simpler.Indices.Length / 3 <= 24, $"{simpler.Indices.Length / 3} triangles left of {indices.Length / 3}");
        Assert.True(new ClosedSurfaces().Check(Packed(simpler.Positions), simpler.Indices));
        // Every corner of the cube is kept, and every point left is on the cube's surface.
        foreach (var p in simpler.Positions)
            Assert.True(MathF.Abs(MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))) - 1f) < 1e-5f, $"{p} is off the cube");
        // The low three bits of i choose the signs, so 5 is the corner (1, -1, 1).
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? 1f : -1f, (i & 2) != 0 ? 1f : -1f, (i & 4) != 0 ? 1f : -1f);
            Assert.Contains(simpler.Positions, p => Vector3.Distance(p, corner) < 1e-5f);
        }
    }

    [Fact]
    public void With_no_error_allowed_a_curved_surface_is_left_as_it_is()
    {
        var (positions, indices) = Of(TestMeshes.Sphere());
        var simpler = SurfaceSimplifier.Simplify(positions, indices, 0f);
        // The sphere's poles and seam are welded, so only its degenerate triangles go.
        var welded = new HashSet<Vector3>(positions.Select(p => new Vector3(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4))));
        // Rounding to four decimals counts split copies of a vertex as one. Equal counts mean that
        // no vertex was lost beyond the joining of those copies.
        Assert.Equal(welded.Count, simpler.Positions.Length);
        Assert.True(new ClosedSurfaces().Check(Packed(simpler.Positions), simpler.Indices));
    }
}

public class ShadowShapesTests
{
    /// <summary>
    /// Asks once to start the work, waits for it, then asks again for the finished shape. WorkFor
    /// may be null, in which case there is nothing to wait for.
    /// </summary>
    private static GpuMesh Ready(ShadowShapes shapes, GpuMesh mesh, in Matrix4x4 model)
    {
        var first = shapes.For(mesh, model);
        shapes.WorkFor(mesh)?.Wait();
        return shapes.For(mesh, model);
    }

    [Fact]
    public void A_dense_sculpture_is_drawn_as_itself_until_its_simpler_shape_is_ready_and_again_after_its_shape_changes()
    {
        using var cache = new MeshCache(new NoGpuUploader());
        var sculpture = SculptureLibrary.Get(SculptureId.Heart);
        var gpu = cache.Get(sculpture)!;
        var shapes = new ShadowShapes();
        var model = Matrix4x4.CreateTranslation(0f, 2f, 0f);

        Assert.Same(gpu, shapes.For(gpu, model));
        var simpler = Ready(shapes, gpu, model);
        Assert.NotSame(gpu, simpler);
        Assert.True(simpler.IndexCount * 3 < gpu.IndexCount);
        Assert.True(MergedDepthBatch.CanTake(simpler));
        // Asking again gives the same object, so the shape is kept and not made anew on each call.
        Assert.Same(simpler, shapes.For(gpu, model));

        // An edit that moves its vertices: the old simpler shape no longer stands for it.
        gpu.ShapeVersion++;
        Assert.Same(gpu, shapes.For(gpu, model));
        Assert.NotSame(simpler, Ready(shapes, gpu, model));
    }

    [Fact]
    public void Small_meshes_and_meshes_split_in_parts_are_drawn_as_they_are()
    {
        using var cache = new MeshCache(new NoGpuUploader());
        var shapes = new ShadowShapes();
        var small = cache.Get(TestMeshes.Sphere())!;
        Assert.Same(small, shapes.For(small, Matrix4x4.Identity));
        Assert.Null(shapes.WorkFor(small));
        // With 60000 indices in all it is not a small mesh, so the split in two parts is what this
        // case tests. It has no vertex or index arrays set.
        var parts = new GpuMesh { Version = 1, Parts = [new GpuPart(1, 0, 0, 30000), new GpuPart(2, 0, 0, 30000)] };
        Assert.Same(parts, shapes.For(parts, Matrix4x4.Identity));
    }
}

/*
 * Checks when MeshCache uploads a mesh, rewrites its buffers in place, or releases them. A fake
 * uploader stands between the cache and the graphics card, counting calls and keeping the vertex
 * and index arrays it receives. The tests edit a small mesh, call Get again and compare the
 * counts, the returned object and the recorded data. The last one sends a mesh too large for
 * 16-bit indices and rebuilds its triangles from the uploaded parts.
 */
using Chiselwork.Desktop.Rendering;

namespace Chiselwork.Desktop.Tests;

public class MeshCacheTests
{
    private sealed class CountingUploader : IMeshUploader
    {
        public int Uploads, Releases, Refreshes;
        public readonly List<(PackedVertex[] v, ushort[] i)> Parts = new();
        /// <summary>
        /// Handles start at 1 and rise with each upload, so no two parts share one.
        /// </summary>
        private uint _next = 1;
        public GpuPart Upload(PackedVertex[] vertices, ushort[] indices) { Uploads++; Parts.Add((vertices, indices)); return new GpuPart(_next++, 0, 0, indices.Length); }
        public void Release(GpuPart part) => Releases++;
        /// <summary>
        /// The arrays are cloned so that the record keeps what they held at this call, even if the
        /// caller fills the same arrays again later.
        /// </summary>
        public void Refresh(GpuPart part, PackedVertex[] vertices, ushort[] indices) { Refreshes++; Parts.Add(((PackedVertex[])vertices.Clone(), (ushort[])indices.Clone())); }
        /// <summary>
        /// Index-only writes are neither counted nor recorded, so a change made through this call
        /// would not show in the numbers the tests compare.
        /// </summary>
        public void WriteIndices(GpuPart part, ushort[] indices, int first, int count) { }
    }

    /// <summary>
    /// Normals and colours are left unset on purpose: one test checks what the cache fills in for
    /// them.
    /// </summary>
    private static Mesh Triangle()
    {
        var m = new Mesh("tri") { vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX] };
        m.triangles = [0, 1, 2];
        return m;
    }

    /// <summary>Two triangles of a surface that draws the front of them (as a wall's surface does).</summary>
    private static Mesh Surface()
    {
        var mesh = new Mesh("surface") { vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One] };
        mesh.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.triangles = [0, 1, 2, 1, 3, 2];
        return mesh;
    }

    [Fact]
    public void A_mesh_is_uploaded_once_however_often_it_is_drawn()
    {
        var up = new CountingUploader();
        using var cache = new MeshCache(up);
        var mesh = Triangle();
        // Two calls per frame stand for a mesh drawn twice. The single upload has to hold both
        // within a frame and across EndFrame.
        for (int frame = 0; frame < 100; frame++) { Assert.NotNull(cache.Get(mesh)); Assert.NotNull(cache.Get(mesh)); cache.EndFrame(); }
        Assert.Equal(1, up.Uploads);
    }

    [Fact]
    public void An_edit_that_keeps_the_sizes_is_written_in_place_and_one_that_changes_them_is_uploaded_anew()
    {
        var up = new CountingUploader();
        using var cache = new MeshCache(up);
        var mesh = Triangle();
        mesh.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        var first = cache.Get(mesh)!;

        // Colours wiped frame after frame (the dust veil): the same buffers, new contents, the same shape.
        mesh.colors = [Color.red, Color.red, Color.red];
        Assert.Same(first, cache.Get(mesh));
        // ShapeVersion stays 0 because only colours changed; the next test shows it rising when
        // the triangles do.
        Assert.Equal(0, first.ShapeVersion);
        Assert.Equal((1, 0, 1), (up.Uploads, up.Releases, up.Refreshes));
        Assert.Equal(VertexPacker.PackColor(Color.red), up.Parts[^1].v[0].Color);
        Assert.Equal(mesh.Version, first.Version);

        // One more vertex: buffers of another size, the old copy released.
        mesh.vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.One];
        mesh.triangles = [0, 1, 2, 1, 3, 2];
        var again = cache.Get(mesh)!;
        Assert.NotSame(first, again);
        Assert.Equal((2, 1), (up.Uploads, up.Releases));
        Assert.Equal(6, again.IndexCount);
        // Nothing was edited since the last call, so this Get must leave the count at 2.
        cache.Get(mesh);
        Assert.Equal(2, up.Uploads);
    }

    [Fact]
    public void A_mesh_drawing_the_front_of_its_triangles_keeps_room_for_all_and_changes_what_it_draws_in_place()
    {
        var up = new CountingUploader();
        using var cache = new MeshCache(up);
        var mesh = Surface();
        mesh.drawnIndexCount = 3;
        var gpu = cache.Get(mesh)!;
        Assert.Equal(3, gpu.IndexCount);
        // Only 3 indices are drawn, yet all 6 are uploaded, which leaves room to show the second
        // triangle later without new buffers.
        Assert.Equal(6, up.Parts[^1].i.Length);

        // The second triangle moved to the front and both drawn: written into the same buffers, another shape.
        var tris = mesh.triangles;
        (tris[0], tris[1], tris[2], tris[3], tris[4], tris[5]) = (1, 3, 2, 0, 1, 2);
        // Writing elements of the array goes past the triangles setter, so the mesh has to be told
        // of the change.
        mesh.MarkModified();
        mesh.drawnIndexCount = 6;
        Assert.Same(gpu, cache.Get(mesh));
        Assert.Equal(6, gpu.IndexCount);
        Assert.Equal(1, gpu.ShapeVersion);
        Assert.Equal(new ushort[] { 1, 3, 2, 0, 1, 2 }, up.Parts[^1].i);

        // Then only the first: still no new upload.
        mesh.drawnIndexCount = 3;
        Assert.Same(gpu, cache.Get(mesh));
        Assert.Equal(3, gpu.IndexCount);
        // The two refreshes are the swap of triangles and this change of the drawn count: a new
        // count alone also causes a write.
        Assert.Equal((1, 2), (up.Uploads, up.Refreshes));

        // Then none: nothing to draw, but the copy is kept and the next triangles to show are written in place.
        mesh.MarkModified();
        mesh.drawnIndexCount = 0;
        Assert.Null(cache.Get(mesh));
        mesh.MarkModified();
        mesh.drawnIndexCount = 6;
        Assert.Same(gpu, cache.Get(mesh));
        Assert.Equal(1, up.Uploads);
    }

    [Fact]
    public void A_mesh_drawing_none_of_its_triangles_yet_is_uploaded_whole_so_that_its_first_to_show_need_no_upload()
    {
        var up = new CountingUploader();
        using var cache = new MeshCache(up);
        var mesh = Surface();
        mesh.drawnIndexCount = 0;
        // Null here means nothing to draw, not nothing uploaded: the next lines find one upload
        // holding all 6 indices.
        Assert.Null(cache.Get(mesh));
        Assert.Equal(1, up.Uploads);
        Assert.Equal(6, up.Parts[^1].i.Length);

        mesh.MarkModified();
        mesh.drawnIndexCount = 3;
        var gpu = cache.Get(mesh)!;
        Assert.Equal(3, gpu.IndexCount);
        // Showing the first triangle costs one refresh and no second upload, which is the gain
        // from uploading early.
        Assert.Equal((1, 1), (up.Uploads, up.Refreshes));
    }

    [Fact]
    public void Meshes_no_longer_drawn_are_released_and_the_rest_kept()
    {
        var up = new CountingUploader();
        using var cache = new MeshCache(up);
        var kept = Triangle();
        var left = Triangle();
        cache.Get(left);
        // One mesh is requested in each frame and the other only before the loop. Running 120
        // frames past the limit means the test does not fix the exact frame of the release.
        for (int frame = 0; frame < MeshCache.EvictAfterFrames + 120; frame++) { cache.Get(kept); cache.EndFrame(); }
        Assert.Equal(1, cache.Count);
        Assert.Equal(1, up.Releases);
        cache.Get(kept);
        // The two uploads are the first ones of each mesh, so the mesh in use was not released and
        // uploaded again.
        Assert.Equal(2, up.Uploads);
    }

    [Fact]
    public void A_mesh_without_normals_or_colours_gets_smooth_normals_and_white()
    {
        var up = new CountingUploader();
        using var cache = new MeshCache(up);
        cache.Get(Triangle());
        var v = up.Parts[0].v;
        // cross(b - a, c - a) for (0,0,0), (0,1,0), (1,0,0) is -z: the engine's outward side, towards a camera at -z.
        Assert.All(v, x => Assert.Equal(-Vector3.UnitZ, x.Normal));
        Assert.All(v, x => Assert.Equal(0xFFFFFFFFu, x.Color));
    }

    [Fact]
    public void Triangles_pointing_past_the_vertices_are_not_drawn_and_are_reported()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var up = new CountingUploader();
        using var cache = new MeshCache(up);
        var mesh = Triangle();
        // The vertices shrink to 2 while the triangle still names index 2, which is now out of
        // range. The whole mesh is refused before any upload.
        mesh.vertices = [Vector3.Zero, Vector3.UnitY];
        Assert.Null(cache.Get(mesh));
        Assert.Equal(0, up.Uploads);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void A_mesh_above_65535_vertices_is_drawn_in_parts_that_keep_every_triangle()
    {
        // A strip of quads with 70,000 vertices: too many for one 16-bit index buffer.
        const int columns = 35000;
        var verts = new Vector3[columns * 2];
        for (int i = 0; i < columns; i++) { verts[i * 2] = new Vector3(i, 0, 0); verts[i * 2 + 1] = new Vector3(i, 1, 0); }
        var tris = new List<int>();
        // Each pair of neighbouring columns gives two triangles; the first quad, with a = 0, gives
        // 0, 1, 2 and 1, 3, 2. The strip has 34,999 quads and so 69,998 triangles.
        for (int i = 0; i + 1 < columns; i++) { int a = i * 2; tris.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]); }
        var mesh = new Mesh("strip") { vertices = verts };
        mesh.triangles = tris.ToArray();

        var up = new CountingUploader();
        using var cache = new MeshCache(up);
        var gpu = cache.Get(mesh)!;
        Assert.True(gpu.Parts.Length >= 2);
        var seen = new List<(Vector3, Vector3, Vector3)>();
        foreach (var (v, idx) in up.Parts)
        {
            Assert.True(v.Length <= MeshSplitter.MaxVertices);
            // Indices count from the start of their own part, so they cannot be compared with the
            // mesh's. Looking up positions makes the triangles comparable, and no two vertices of
            // the strip share a position.
            for (int i = 0; i < idx.Length; i += 3) seen.Add((v[idx[i]].Position, v[idx[i + 1]].Position, v[idx[i + 2]].Position));
        }
        var expected = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < tris.Count; i += 3) expected.Add((verts[tris[i]], verts[tris[i + 1]], verts[tris[i + 2]]));
        Assert.Equal(expected, seen); // same triangles, same order, same winding
    }
}

using Chiselwork.Desktop.Platform;
using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.Scenes;
using Chiselwork.Engine;

namespace Chiselwork.Desktop.Tests;

/// <summary>
/// What the renderer keeps per renderer from frame to frame is worked out again as soon as what it
/// depends on changes: a moved transform (its own or a parent's), an edited or swapped mesh, an
/// evicted GPU copy, a changed view; and only then.
/// </summary>
public class RendererStateTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });

    public void Dispose() => _host.Dispose();

    // A camera at the origin looking down -Z, drawing into a 200 x 100 window.
    private static readonly Matrix4x4 ViewProj =
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 2f, 0.1f, 100f);
    private static readonly PixelRect Viewport = new(0, 0, 200, 100);

    private static MeshRenderer Piece(Mesh mesh, Transform? parent = null)
    {
        var so = new SceneObject("piece", parent);
        so.AddComponent<MeshFilter>().mesh = mesh;
        var r = so.AddComponent<MeshRenderer>();
        so.transform.position = new Vector3(0f, 0f, -5f);
        return r;
    }

    private static Transform Placed(string name, Vector3 position)
    {
        var so = new SceneObject(name);
        so.transform.position = position;
        return so.transform;
    }

    private static void AssertUpToDate(RendererState s, MeshRenderer r, string because)
    {
        Assert.True(s.Model == r.transform.localToWorldMatrix, $"{because}: the kept matrix is not the transform's");
        var b = r.bounds;
        Assert.True(s.Bounds.center == b.center && s.Bounds.extents == b.extents, $"{because}: the kept box {s.Bounds} is not {b}");
        Assert.True(s.Mirrored == (r.transform.localToWorldMatrix.GetDeterminant() < 0f), because);
    }

    public static TheoryData<string, Action<MeshRenderer>> Changes() => new()
    {
        { "moved", r => r.transform.position += new Vector3(1f, 0f, 0f) },
        { "turned", r => r.transform.rotation = Rotation.Euler(0f, 90f, 0f) },
        { "mirrored", r => r.transform.localScale = new Vector3(-1f, 1f, 1f) },
        { "its parent moved", r => r.transform.parent!.position += new Vector3(0f, 2f, 0f) },
        { "its parent moved twice before anything looked", r => { r.transform.parent!.position += Vector3.UnitY; r.transform.parent!.position += Vector3.UnitY; } },
        { "put under another parent", r => r.transform.SetParent(Placed("other", new Vector3(3f, 0f, 0f)), false) },
        { "its mesh edited", r => r.meshFilter!.mesh!.vertices = Array.ConvertAll(r.meshFilter.mesh.vertices, v => v * 2f) },
        { "its mesh swapped", r => r.meshFilter!.mesh = TestMeshes.Prism(Color.white) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_seen_the_next_frame_and_forgets_what_the_camera_made_of_it(string change, Action<MeshRenderer> apply)
    {
        var parent = new SceneObject("parent");
        var r = Piece(TestMeshes.Cube([]), parent.transform);
        var s = new RendererState();
        Assert.True(s.UpdateShape(r));
        s.CullStamp = s.DetailStamp = s.SightStamp = s.LightStamp = 1;
        Assert.True(s.UpdateShape(r));
        Assert.Equal(1, s.CullStamp);

        apply(r);
        Assert.True(s.UpdateShape(r));
        AssertUpToDate(s, r, change);
        Assert.Equal((-1, -1, -1, -1), (s.CullStamp, s.DetailStamp, s.SightStamp, s.LightStamp));

        // And again after a second change of the same kind (the first one is not the only one seen).
        apply(r);
        Assert.True(s.UpdateShape(r));
        AssertUpToDate(s, r, change + " again");
    }

    [Fact]
    public void A_renderer_without_a_mesh_has_no_shape()
    {
        var r = Piece(TestMeshes.Cube([]));
        var s = new RendererState();
        r.meshFilter!.mesh = null;
        Assert.False(s.UpdateShape(r));
    }

    [Fact]
    public void The_gpu_copy_follows_the_mesh_its_edits_and_its_eviction()
    {
        var up = new NoGpuUploader();
        using var cache = new MeshCache(up);
        var cube = TestMeshes.Cube([]);
        var r = Piece(cube);
        var s = new RendererState();
        s.UpdateShape(r);
        var first = s.ResolveGpu(cache)!;
        Assert.Same(first, s.ResolveGpu(cache));
        Assert.Equal(1, up.Uploads);

        // Another mesh that happens to be at the same version must not be taken for this one's copy.
        var other = TestMeshes.Cube([]);
        while (other.Version < cube.Version) other.MarkModified();
        while (cube.Version < other.Version) cube.MarkModified();
        s.ResolveGpu(cache);
        r.meshFilter!.mesh = other;
        s.UpdateShape(r);
        var second = s.ResolveGpu(cache)!;
        Assert.NotSame(first, second);

        // Released once it went unused long enough: the next look uploads it again.
        for (int f = 0; f <= MeshCache.EvictAfterFrames + 60; f++) cache.EndFrame();
        Assert.True(second.Released);
        var third = s.ResolveGpu(cache)!;
        Assert.False(third.Released);
        Assert.NotSame(second, third);
    }

    [Fact]
    public void What_a_camera_makes_of_a_cube_follows_its_turns()
    {
        using var cache = new MeshCache(new NoGpuUploader());
        var r = Piece(TestMeshes.Cube([]));
        var s = new RendererState();
        s.UpdateShape(r);
        var gpu = s.ResolveGpu(cache)!;
        var faces = gpu.Faces!;
        s.SeeFrom(gpu, Vector3.Zero, ViewProj, Viewport, view: 1);
        int before = s.Faces;
        Assert.Equal(faces.FacingMask(r.transform.localToWorldMatrix, Vector3.Zero), before);
        Assert.False(s.Edge.IsEmpty);

        r.transform.rotation = Rotation.Euler(0f, 180f, 0f);
        s.UpdateShape(r);
        Assert.Equal(-1, s.DetailStamp);
        s.SeeFrom(gpu, Vector3.Zero, ViewProj, Viewport, view: 1);
        Assert.Equal(faces.FacingMask(r.transform.localToWorldMatrix, Vector3.Zero), s.Faces);
        Assert.NotEqual(before, s.Faces);

        // Moved out to the side of the view: its rectangle follows.
        var rect = s.Edge;
        r.transform.position = new Vector3(3f, 0f, -5f);
        s.UpdateShape(r);
        s.SeeFrom(gpu, Vector3.Zero, ViewProj, Viewport, view: 1);
        Assert.True(s.Edge.X0 > rect.X0, $"{s.Edge} after {rect}");
    }

    [Fact]
    public void A_backdrop_edited_out_of_flatness_gets_its_edges_back()
    {
        using var cache = new MeshCache(new NoGpuUploader());
        // One big quad far beyond the view's edges: no edge in sight.
        var quad = new Mesh("backdrop")
        {
            vertices = [new(-200f, -200f, 0f), new(200f, -200f, 0f), new(200f, 200f, 0f), new(-200f, 200f, 0f)],
            normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        };
        quad.triangles = [0, 1, 2, 0, 2, 3];
        var r = Piece(quad);
        r.transform.position = new Vector3(0f, 0f, -40f);
        var s = new RendererState();
        s.UpdateShape(r);
        var gpu = s.ResolveGpu(cache)!;
        s.SeeFrom(gpu, Vector3.Zero, ViewProj, Viewport, view: 1);
        Assert.True(s.Edge.IsEmpty, $"{s.Edge}");

        // The same counts, edited in place: one corner pulled towards the eye, into the view.
        var v = quad.vertices;
        v[2] = new Vector3(1f, 1f, 39f);
        quad.vertices = v;
        s.UpdateShape(r);
        gpu = s.ResolveGpu(cache)!;
        s.SeeFrom(gpu, Vector3.Zero, ViewProj, Viewport, view: 1);
        Assert.False(s.Edge.IsEmpty);
    }

    [Fact]
    public void A_state_is_found_wherever_its_renderer_stands_in_the_list_and_forgotten_once_gone()
    {
        var states = new RendererStates();
        var a = Piece(TestMeshes.Cube([]));
        var b = Piece(TestMeshes.Cube([]));
        states.BeginFrame();
        var sa = states.For(0, a);
        sa.UpdateShape(a);
        sa.CullStamp = 5;
        var sb = states.For(1, b);
        Assert.NotSame(sa, sb);
        Assert.Same(sa, states.For(0, a));

        // a went: b moves up one place and keeps its state.
        states.BeginFrame();
        Assert.Same(sb, states.For(0, b));
        sb.UpdateShape(b);
        Assert.Same(sa, states.For(1, a));

        // Not seen for a long while: forgotten, and what it held let go.
        for (int f = 0; f < 200; f++) { states.BeginFrame(); states.For(0, b); }
        Assert.Equal(1, states.Count);
        var again = states.For(1, a);
        Assert.Null(again.Mesh);
        Assert.Equal(-1, again.CullStamp);
        Assert.Same(sb, states.For(0, b));
    }
}

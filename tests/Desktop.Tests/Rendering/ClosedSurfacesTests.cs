/*
 * Checks when a mesh may be drawn without its far side: ClosedSurfaces must call it closed, and
 * its faces must wind the right way in the light's view. Meshes go through a MeshCache with an
 * uploader that needs no GPU, and the cached object, not the mesh, is what ClosedSurfaces is asked
 * about. After an edit the tests call cache.Get again before asking. Small meshes get their
 * verdict in the first call; dense ones get it from a task that WorkFor hands out. The winding
 * test uses neither class, only the light's matrices.
 */
using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.Scenes;
using Chiselwork.Game.Content;

namespace Chiselwork.Desktop.Tests;

public class ClosedSurfacesTests
{
    private static Mesh Cube() => TestMeshes.Cube(ReadOnlySpan<Color>.Empty);

    private static Mesh WithTriangles(Mesh mesh, Func<int[], int[]> change)
    {
        // Builds a new mesh with the same positions and normals, so the one passed in keeps its
        // own triangle list.
        var copy = new Mesh(mesh.name) { vertices = mesh.vertices };
        copy.normals = mesh.normals;
        copy.triangles = change(mesh.triangles);
        return copy;
    }

    /// <summary>
    /// The names double as the theory's case labels, so both lists must agree; an unknown name
    /// throws. A face is six indices, two triangles. The inside-out case swaps the last two corners
    /// of each triangle: positions 0, 1, 2 read from 0, 2, 1, and 3, 4, 5 from 3, 5, 4.
    /// </summary>
    private static Mesh Shape(string name) => name switch
    {
        "cube, faces split apart" => Cube(),
        "sphere, seam and poles" => TestMeshes.Sphere(),
        "capped cylinder" => TestMeshes.Cylinder(),
        "heart sculpture" => SculptureLibrary.Get(SculptureId.Heart),
        "plane" => TestMeshes.Plane(),
        "cube with a face missing" => WithTriangles(Cube(), t => t[6..]),
        "cube turned inside out" => WithTriangles(Cube(), t => t.Select((_, i) => t[i - i % 3 + (3 - i % 3) % 3]).ToArray()),
        "cube with one face doubled" => WithTriangles(Cube(), t => t.Concat(t[..6]).ToArray()),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("cube, faces split apart", true)]
    [InlineData("sphere, seam and poles", true)]
    [InlineData("capped cylinder", true)]
    [InlineData("heart sculpture", true)]
    [InlineData("plane", false)]
    [InlineData("cube with a face missing", false)]
    [InlineData("cube turned inside out", false)]
    [InlineData("cube with one face doubled", false)]
    public async Task Only_a_closed_surface_with_outward_faces_may_lose_its_far_side(string shape, bool closed)
    {
        using var cache = new MeshCache(new NoGpuUploader());
        var gpu = cache.Get(Shape(shape))!;
        var surfaces = new ClosedSurfaces();
        // A dense one is looked at on a worker thread: open until the verdict is in.
        bool first = surfaces.IsClosed(gpu);
        // With no task the verdict was already given above, and the last assert merely asks again.
        if (surfaces.WorkFor(gpu) is { } work) { Assert.False(first); await work; }
        Assert.Equal(closed, surfaces.IsClosed(gpu));
    }

    [Fact]
    public async Task A_dense_mesh_is_looked_at_once_away_from_the_frame_and_counts_as_open_until_then()
    {
        using var cache = new MeshCache(new NoGpuUploader());
        var mesh = SculptureLibrary.Get(SculptureId.Heart);
        // Guards the premise: below this count the mesh would not take the worker path.
        Assert.True(mesh.triangleCount >= ClosedSurfaces.WorkerTriangles);
        var gpu = cache.Get(mesh)!;
        var surfaces = new ClosedSurfaces();
        // This first question sets the work going, so it has to come before WorkFor.
        Assert.False(surfaces.IsClosed(gpu));
        var work = surfaces.WorkFor(gpu);
        Assert.NotNull(work);
        await work!;
        for (int frame = 0; frame < 100; frame++)
        {
            surfaces.BeginFrame();
            // Polished meanwhile (recoloured in place): the verdict holds.
            mesh.colors = Enumerable.Repeat(new Color(frame / 100f, 0.5f, 0.5f), mesh.vertexCount).ToArray();
            // Recolouring must keep the same cached object, since the verdict is asked of that
            // object.
            Assert.Same(gpu, cache.Get(mesh));
            Assert.True(surfaces.IsClosed(gpu));
        }
        Assert.Equal(1, surfaces.Checks);
        Assert.Null(surfaces.WorkFor(gpu));
    }

    [Fact]
    public void A_mesh_edited_in_place_is_never_taken_for_what_it_was()
    {
        var mesh = Cube();
        using var cache = new MeshCache(new NoGpuUploader());
        var closed = new ClosedSurfaces();
        var gpu = cache.Get(mesh)!;
        Assert.True(closed.IsClosed(gpu));

        // One corner of one face pulled away from its neighbours: the surface has a slit.
        var vertices = mesh.vertices;
        // The cube's faces do not share vertices, so this moves a corner of one face and leaves
        // its neighbours where they were.
        vertices[0] += new Vector3(0.1f, 0f, 0f);
        mesh.vertices = vertices;
        Assert.Same(gpu, cache.Get(mesh));
        // Must be open from the very first frame after the edit; an old "closed" even once would
        // drop faces that can be seen through the slit.
        for (int frame = 0; frame < 120; frame++)
        {
            closed.BeginFrame();
            Assert.False(closed.IsClosed(gpu));
        }

        // Mended again: once looked at anew, it is closed.
        vertices[0] -= new Vector3(0.1f, 0f, 0f);
        mesh.vertices = vertices;
        cache.Get(mesh);
        bool closedAgain = false;
        // Going back to closed may lag, as counting as open meanwhile hides nothing, but it must
        // happen within 120 frames.
        for (int frame = 0; frame < 120 && !closedAgain; frame++)
        {
            closed.BeginFrame();
            closedAgain = closed.IsClosed(gpu);
        }
        Assert.True(closedAgain);
    }

    [Fact]
    public void A_mesh_whose_colours_change_every_frame_keeps_its_verdict_without_a_new_look()
    {
        // Polishing recolours the sculpture each frame: it must stay closed, not wait to be looked at again.
        var mesh = TestMeshes.Sphere();
        using var cache = new MeshCache(new NoGpuUploader());
        var closed = new ClosedSurfaces();
        for (int frame = 0; frame < 200; frame++)
        {
            closed.BeginFrame();
            mesh.colors = Enumerable.Repeat(new Color(frame / 200f, 0.5f, 0.5f), mesh.vertexCount).ToArray();
            var gpu = cache.Get(mesh)!;
            Assert.True(closed.IsClosed(gpu));
        }
        // One look over 200 recoloured frames, so a colour change alone must not trigger another.
        Assert.Equal(1, closed.Checks);
    }

    [Fact]
    public void A_mesh_asked_about_every_frame_is_looked_at_once()
    {
        using var cache = new MeshCache(new NoGpuUploader());
        var gpu = cache.Get(TestMeshes.Sphere())!;
        var closed = new ClosedSurfaces();
        // BeginFrame is called each time to show that the verdict outlives the frame it was made
        // in.
        for (int frame = 0; frame < 1000; frame++)
        {
            closed.BeginFrame();
            Assert.True(closed.IsClosed(gpu));
        }
        Assert.Equal(1, closed.Checks);
    }

    [Theory]
    [InlineData(0.3f, -1f, 0.4f, false)]
    [InlineData(-0.6f, -0.5f, -0.2f, false)]
    [InlineData(0f, -1f, 0f, false)]
    [InlineData(0.3f, -1f, 0.4f, true)]
    public void Faces_turned_towards_the_light_wind_anticlockwise_in_its_view_unless_mirrored(float x, float y, float z, bool mirrored)
    {
        // The depth pass culls the other winding (back faces in OpenGL's terms) for closed casters.
        var light = Vector3.Normalize(new Vector3(x, y, z));
        // Vectors are rows here, so products apply from left to right: view first, then
        // projection.
        var viewProj = LightSpace.View(light) * LightSpace.Ortho(new Vector3(-3f, -3f, -20f), new Vector3(3f, 3f, 20f));
        var model = Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(0.5f, 1f, -0.5f);
        // Being leftmost, the mirror acts in the cube's own space before it is turned and moved.
        if (mirrored) model = Matrix4x4.CreateScale(-1f, 1f, 1f) * model;
        var cube = Cube();
        var v = cube.vertices;
        var t = cube.triangles;
        int towards = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = Vector3.Transform(v[t[i]], model);
            var b = Vector3.Transform(v[t[i + 1]], model);
            var c = Vector3.Transform(v[t[i + 2]], model);
            // Mirroring flips the cross product, so the sign is turned back. Corners (0,0,0),
            // (1,0,0), (0,1,0) give +Z; mirrored in X they give -Z, and times -1 that is +Z again.
            var outward = Vector3.Cross(b - a, c - a) * (mirrored ? -1f : 1f);
            // The light vector points the way light travels, so a lit face has a positive dot with
            // its negative. Nearly edge-on faces are skipped too, as their projected area is too
            // close to zero for a reliable sign.
            if (Vector3.Dot(outward, -light) < 1e-3f) continue;
            towards++;
            var pa = Clip(a, viewProj); var pb = Clip(b, viewProj); var pc = Clip(c, viewProj);
            // Twice the signed area, positive for anticlockwise with Y up: (0,0), (1,0), (0,1)
            // gives 1, and swapping the last two gives -1.
            float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            Assert.True(mirrored ? area < 0f : area > 0f, $"triangle {i / 3}: signed area {area}");
        }
        // At least one whole face must have been tested, or the loop could pass by skipping
        // everything.
        Assert.True(towards >= 2);
    }

    /// <summary>
    /// Projects a world point and divides by W. Depth is dropped because winding depends on X and Y
    /// alone.
    /// </summary>
    private static Vector2 Clip(Vector3 p, in Matrix4x4 viewProj)
    {
        var h = Vector4.Transform(new Vector4(p, 1f), viewProj);
        return new Vector2(h.X / h.W, h.Y / h.W);
    }
}

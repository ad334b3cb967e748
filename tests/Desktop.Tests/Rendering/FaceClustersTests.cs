using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.Scenes;

namespace Chiselwork.Desktop.Tests;

/// <summary>
/// Instances of a flat-faced mesh drawn with only the faces that face the camera: for any camera
/// and transform (mirrored and stretched ones too) the triangles drawn are exactly those a face
/// culling would keep, each set of faces is written to the index buffer once, and a mesh that is
/// not flat-faced is drawn whole.
/// </summary>
public class FaceClustersTests
{
    private sealed class Uploader : IMeshUploader
    {
        public ushort[] Buffer = Array.Empty<ushort>();
        public PackedVertex[] Vertices = Array.Empty<PackedVertex>();
        public int Writes;
        public GpuPart Upload(PackedVertex[] vertices, ushort[] indices) { Vertices = vertices; Buffer = (ushort[])indices.Clone(); return new GpuPart(1, 1, 1, indices.Length); }
        public void Refresh(GpuPart part, PackedVertex[] vertices, ushort[] indices) => Buffer = (ushort[])indices.Clone();
        public void WriteIndices(GpuPart part, ushort[] indices, int first, int count) { Writes++; Array.Copy(indices, first, Buffer, first, count); }
        public void Release(GpuPart part) { }
    }

    public static TheoryData<string, Matrix4x4> Transforms() => new()
    {
        { "as it is", Matrix4x4.Identity },
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 0.2f) * Matrix4x4.CreateTranslation(1f, -2f, 3f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0.5f, 0f, 0f) },
        { "stretched and sheared", new Matrix4x4(2f, 0f, 0f, 0f, 0.6f, 0.5f, 0f, 0f, 0f, 0.3f, 1.5f, 0f, -1f, 1f, 2f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void The_faces_drawn_are_those_turned_towards_the_camera(string name, Matrix4x4 model)
    {
        var up = new Uploader();
        using var cache = new MeshCache(up);
        var gpu = cache.Get(TestMeshes.Cube([]))!;
        Assert.NotNull(gpu.Faces);
        Assert.Equal(6, gpu.Faces!.FaceCount);
        Assert.Equal(36, gpu.IndexCount);

        var rng = new Random(5);
        for (int trial = 0; trial < 200; trial++)
        {
            var camera = Vector3.Transform(new Vector3(rng.NextSingle() * 8f - 4f, rng.NextSingle() * 8f - 4f, rng.NextSingle() * 8f - 4f), model);
            var expected = new HashSet<(ushort, ushort, ushort)>();
            for (int i = 0; i < 36; i += 3)
            {
                var (a, b, c) = (up.Buffer[i], up.Buffer[i + 1], up.Buffer[i + 2]);
                if (FacesCamera(up.Vertices, a, b, c, model, camera)) expected.Add((a, b, c));
            }
            int mask = gpu.Faces.FacingMask(model, camera);
            if (expected.Count == 0) { Assert.Equal(0, mask); continue; }
            var (first, count) = cache.FacesRange(gpu, mask);
            var drawn = new HashSet<(ushort, ushort, ushort)>();
            for (int i = first; i < first + count; i += 3) drawn.Add((up.Buffer[i], up.Buffer[i + 1], up.Buffer[i + 2]));
            Assert.True(expected.SetEquals(drawn), $"{name}: camera at {camera} draws {drawn.Count} triangles where {expected.Count} face it");
        }
        // Each set of faces went to the GPU once; from outside a cube shows at most 26 of them.
        Assert.InRange(up.Writes, 1, 26);
    }

    [Fact]
    public void A_camera_inside_draws_nothing_and_a_curved_mesh_is_drawn_whole()
    {
        var up = new Uploader();
        using var cache = new MeshCache(up);
        var cube = cache.Get(TestMeshes.Cube([]))!;
        Assert.Equal(0, cube.Faces!.FacingMask(Matrix4x4.Identity, new Vector3(0.1f, -0.2f, 0.05f)));
        Assert.Null(cache.Get(TestMeshes.Sphere())!.Faces);
    }

    /// <summary>What the face culling keeps: the triangle, carried into the world, turns its front to the camera.</summary>
    private static bool FacesCamera(PackedVertex[] v, int a, int b, int c, Matrix4x4 model, Vector3 camera)
    {
        var pa = Vector3.Transform(v[a].Position, model);
        var pb = Vector3.Transform(v[b].Position, model);
        var pc = Vector3.Transform(v[c].Position, model);
        var n = Vector3.Cross(pb - pa, pc - pa);
        // A mirrored transform turns the winding: the renderer culls the other side then.
        if (model.GetDeterminant() < 0f) n = -n;
        return Vector3.Dot(n, camera - pa) > 0f;
    }
}

/*
 * Runs two copies of an opaque draw pass over the same registered renderers, one with
 * StaticBatches and one with every renderer as an instance, and compares what they draw. A test
 * builds a wall of boxes, lets it settle, then changes a renderer or the camera. Each compared
 * frame goes through both passes, and each pass turns its batches into a sorted list of
 * world-space triangles as text, so the two lists must be equal. Frame must run before Picture,
 * which reads the batches the last Frame left behind. The merged pass keeps its state from frame
 * to frame, so the number of frames run matters.
 */
using Chiselwork.Desktop.Platform;
using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.Scenes;
using Chiselwork.Engine;

namespace Chiselwork.Desktop.Tests;

/// <summary>
/// Still renderers drawn from merged meshes show what their instances would: every frame, the
/// triangles turned towards the camera (world corners, winding and colour) are those of the
/// instanced draw, however the renderers change (the frame a change happens included) and however
/// the camera moves; a moving camera lays nothing down again until it settles, and steady frames
/// allocate nothing.
/// </summary>
public class StaticBatchesTests : IDisposable
{
    /// <summary>
    /// Declared ahead of the two passes because field initialisers run in textual order: the host
    /// exists before they are built.
    /// </summary>
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so no wall or
    /// batch carries over. The passes go first and the host last, the reverse of their
    /// construction.
    /// </summary>
    public void Dispose()
    {
        _merged.Dispose();
        _reference.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Stands in for the GPU side of merging: it hands out part names and drops the data. The tests
    /// read the laid-down triangles from the batches' own arrays (Drawn and Indices) instead.
    /// </summary>
    private sealed class Buffers : IMergedMeshBuffers
    {
        /// <summary>
        /// Counts up from 1, so each created part has its own first value and none gets 0.
        /// </summary>
        private uint _next = 1;
        public GpuPart Create(int vertexCapacity, int indexCapacity) => new(_next++, 0, 0, 0);
        public void Write(GpuPart part, MergedVertex[] vertices, int vertexCount, ushort[] indices, int indexCount) { }
        public void Release(GpuPart part) { }
    }

    /// <summary>
    /// Twice as wide as high, to agree with the aspect of 2 in ViewProj.
    /// </summary>
    private static readonly PixelRect Viewport = new(0, 0, 200, 100);
    private static readonly Vector3 Eye = new(0.7f, 1.3f, 0f);

    /// <summary>
    /// The camera looks down -Z from wherever the eye is, so moving the eye shifts the view without
    /// turning it. With 90 degrees of height, a plane 6 units ahead shows 6 units up and down and
    /// 12 to each side, which takes in the whole wall.
    /// </summary>
    private static Matrix4x4 ViewProj(Vector3 eye) =>
        Matrix4x4.CreateLookAt(eye, eye - Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 2f, 0.1f, 100f);

    /// <summary>
    /// One camera's collection of the opaque renderers, as the scene renderer makes it: with merged
    /// batches, or (the reference) every renderer an instance.
    /// </summary>
    private sealed class Pass : IDisposable
    {
        public readonly MeshCache Meshes = new(new NoGpuUploader());
        public readonly RendererStates States = new();
        /// <summary>
        /// Null in the reference pass; each use in Frame is conditional on it, so there every
        /// visible opaque renderer falls through to Opaque.Add.
        /// </summary>
        public readonly StaticBatches? Statics;
        public readonly DrawBatcher Opaque = new();
        private readonly ViewStamps _stamps = new();

        public Pass(bool merge) { Statics = merge ? new StaticBatches(new Buffers()) : null; }

        /// <summary>
        /// Collects one frame in a fixed order: begin the states, stamp the view, begin the merged
        /// pass, offer each renderer, finish the merged batches, then build the draw list. Both
        /// passes run the same code, so a difference in their pictures comes from the merging.
        /// </summary>
        public void Frame(Vector3 eye)
        {
            var viewProj = ViewProj(eye);
            States.BeginFrame();
            // The stamp marks results worked out for this view. CullStamp and DetailStamp are
            // compared with it below, so the frustum test and the choice of faces are redone only
            // for a state whose stamp differs.
            int view = _stamps.For(0, viewProj, eye, Viewport);
            var frustum = Frustum.FromViewProjection(viewProj);
            Statics?.BeginPass(States.Frame, view, eye, viewProj, frustum);
            Opaque.Clear();
            var renderers = RenderRegistry.Current.Renderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                if (renderers[i] is not MeshRenderer r || r.forceRenderingOff) continue;
                var s = States.For(i, r);
                if (!s.UpdateShape(r)) continue;
                // Comes before the frustum test, so the batches hear of a renderer even when it is
                // out of view this frame.
                Statics?.Note(s);
                if (s.CullStamp != view) { s.InView = frustum.Intersects(s.Bounds); s.CullStamp = view; }
                if (!s.InView) continue;
                var gpu = s.ResolveGpu(Meshes);
                if (gpu is null) continue;
                var mat = r.GetSharedMaterial(0)!;
                // Blended renderers have no place in the opaque pass. The reference skips them
                // too, so a box made blended must vanish from both pictures, and Leave tells the
                // batches that it is not theirs to draw.
                if (mat.isTransparent) { Statics?.Leave(s); continue; }
                if (s.DetailStamp != view) s.SeeFrom(gpu, eye, viewProj, Viewport, view);
                int faces = 0;
                // Zero has two meanings here, so the order counts. In s.Faces it means that no
                // face is turned to the camera and nothing is drawn; in the key it means the whole
                // mesh. The empty case has to leave the loop before a full mask is turned into 0.
                if (gpu.Faces is { } clusters)
                {
                    faces = s.Faces;
                    if (faces == 0) continue;
                    if (faces == clusters.AllFaces) faces = 0;
                }
                var c = mat.color;
                var item = new DrawItem
                {
                    Key = new BatchKey(gpu, 0, mat.GetFloat(Material.SmoothnessProperty), 0f, true, r.receiveShadows, s.Mirrored, mat.renderQueue, faces),
                    Model = s.Model,
                    Color = new Vector4(c.r, c.g, c.b, 1f),
                    Distance = s.Distance,
                };
                // Take answers whether the merged batches draw this renderer. On false it is added
                // as an instance, so it is drawn once either way.
                if (Statics is null || !Statics.Take(s, gpu, item)) Opaque.Add(item);
            }
            // Has to precede Build: it is given the same draw list, and the merged meshes must be
            // in it when the batches are made. Picture later finds them there by their WorldSpace
            // flag.
            Statics?.Finish(Opaque);
            Opaque.Build(DrawOrder.Opaque, mergeAllOfAKey: true, depthBands: 4);
            Meshes.EndFrame();
        }

        /// <summary>The triangles drawn that face a camera at <paramref name="eye"/>: corners in world space, wound as seen, and colour, rounded.</summary>
        public List<string> Picture(Vector3 eye)
        {
            // Merged and instanced batches both end up as the same kind of text line, one per
            // triangle facing the eye, so it does not matter which batch drew a triangle.
            var triangles = new List<string>();
            var instances = Opaque.Instances;
            foreach (var batch in Opaque.Batches)
            {
                var mesh = batch.Key.Mesh;
                if (mesh.WorldSpace)
                {
                    // The draw list knows a merged batch only by its mesh, so the batch is found
                    // by reference. Its index count must equal the part's, or the picture would
                    // show other triangles than the draw does.
                    var merged = Statics!.Batches.First(b => ReferenceEquals(b.Gpu, mesh));
                    Assert.Equal(merged.IndexCount, mesh.Parts[0].IndexCount);
                    var v = merged.Drawn;
                    var idx = merged.Indices;
                    // Merged vertices are already in world space and already tinted, so no matrix
                    // or instance colour is applied. The first corner's colour stands for the
                    // triangle, as in the instanced branch.
                    for (int t = 0; t < idx.Length; t += 3)
                        Add(triangles, eye, v[idx[t]].Position, v[idx[t + 1]].Position, v[idx[t + 2]].Position, v[idx[t]].Color);
                    continue;
                }
                // A mask of 0 draws the whole first part; any other mask draws the run of indices
                // that the cache keeps for that set of faces.
                var (first, count) = batch.Key.FaceMask == 0 ? (0, mesh.Parts[0].IndexCount) : Meshes.FacesRange(mesh, batch.Key.FaceMask);
                for (int k = 0; k < batch.Count; k++)
                {
                    var inst = instances[batch.First + k];
                    for (int t = first; t < first + count; t += 3)
                    {
                        var a = mesh.Vertices![mesh.Indices![t]];
                        var b = mesh.Vertices[mesh.Indices[t + 1]];
                        var c = mesh.Vertices[mesh.Indices[t + 2]];
                        var pa = Vector3.Transform(a.Position, inst.Model);
                        var pb = Vector3.Transform(b.Position, inst.Model);
                        var pc = Vector3.Transform(c.Position, inst.Model);
                        // A mirrored instance is drawn with the other side culled: seen, its corners run the other way.
                        if (batch.Key.Mirrored) (pb, pc) = (pc, pb);
                        Add(triangles, eye, pa, pb, pc, StaticBatch.Unpacked(a.Color) * inst.Color);
                    }
                }
            }
            // The two passes draw in different orders, so the lines are sorted before they are
            // compared. Repeats stay in the list, so a triangle drawn twice shows up as a
            // difference.
            triangles.Sort(StringComparer.Ordinal);
            return triangles;
        }

        /// <summary>
        /// Writes a triangle so that equal ones give equal text. Corners are rounded to three
        /// decimals and rotated to begin with the smallest string, which keeps their cyclic order:
        /// B, C, A becomes A, B, C, while A, C, B stays as it is and so still counts as wound the
        /// other way.
        /// </summary>
        private static void Add(List<string> into, Vector3 eye, Vector3 a, Vector3 b, Vector3 c, Vector4 color)
        {
            // Only what faces the camera shows (the rest is culled); a merged draw may hold a few faces more.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) <= 1e-6f) return;
            string P(Vector3 p) => FormattableString.Invariant($"({p.X:F3},{p.Y:F3},{p.Z:F3})");
            string[] corners = [P(a), P(b), P(c)];
            int start = 0;
            for (int i = 1; i < 3; i++) if (string.CompareOrdinal(corners[i], corners[start]) < 0) start = i;
            into.Add(FormattableString.Invariant($"{corners[start]}{corners[(start + 1) % 3]}{corners[(start + 2) % 3]} {color.X:F3},{color.Y:F3},{color.Z:F3}"));
        }

        public void Dispose()
        {
            Statics?.Dispose();
            Meshes.Dispose();
        }
    }

    private readonly Pass _merged = new(merge: true);
    private readonly Pass _reference = new(merge: false);

    /// <summary>A wall of boxes in front of the camera: some turned, some stretched, one mirrored, some tinted.</summary>
    private List<MeshRenderer> Wall(int count = 24)
    {
        var mesh = TestMeshes.Cube([Color.red, Color.green, Color.blue, Color.white, Color.yellow, Color.cyan]);
        var shared = new Material(ShaderKind.Lit) { color = new Color(0.8f, 0.7f, 0.6f) };
        shared.SetFloat(Material.SmoothnessProperty, 0.2f);
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < count; i++)
        {
            var so = new SceneObject($"box {i}");
            so.AddComponent<MeshFilter>().mesh = mesh;
            var r = so.AddComponent<MeshRenderer>();
            r.sharedMaterial = shared;
            // Six columns and, for 24 boxes, four rows, at three depths in turn. Box 23 is in
            // column 5 and row 3, at (3.5, 2.6, -8).
            so.transform.position = new Vector3(-3f + (i % 6) * 1.3f, -1f + (i / 6) * 1.2f, -6f - (i % 3));
            so.transform.rotation = Rotation.Euler(i * 7f, i * 11f, 0f);
            // Boxes 1, 6, 11, 16 and 21 are stretched, box 7 is mirrored by its one negative
            // scale, and 3, 7, 11, 15, 19 and 23 are tinted. Tests pick boxes by these numbers, so
            // a change here must be carried over to them.
            if (i % 5 == 1) so.transform.localScale = new Vector3(0.6f, 1.2f, 0.8f);
            if (i == 7) so.transform.localScale = new Vector3(-0.9f, 0.9f, 0.9f);
            if (i % 4 == 3) r.material!.color = new Color(0.3f + 0.02f * i, 0.5f, 0.9f);
            renderers.Add(r);
        }
        return renderers;
    }

    /// <summary>
    /// Draws one frame in both passes and compares the pictures. The reference must show something,
    /// since two empty pictures would also be equal.
    /// </summary>
    private void Frame(Vector3 eye, string because)
    {
        _merged.Frame(eye);
        _reference.Frame(eye);
        var merged = _merged.Picture(eye);
        var reference = _reference.Picture(eye);
        Assert.True(reference.Count > 0, because);
        Assert.True(merged.SequenceEqual(reference),
            $"{because}: {merged.Except(reference).Count()} triangles drawn that the instances do not show, {reference.Except(merged).Count()} missing");
    }

    /// <summary>
    /// Room for the three waits one after another (lying still, the next joining frame, the view
    /// settling) and two frames more. Built from the constants, so it follows them when they
    /// change.
    /// </summary>
    private const int FramesToMerge = StaticBatches.StillFramesToJoin + StaticBatches.JoinEveryFrames + StaticBatches.SettledViewFrames + 2;

    /// <summary>
    /// Compares on each frame, so the change-over from instances to merged draws is checked as well
    /// as the result.
    /// </summary>
    private void Settle(Vector3 eye, string because)
    {
        for (int f = 0; f < FramesToMerge; f++) Frame(eye, because);
    }

    [Fact]
    public void Still_renderers_are_drawn_merged_with_the_faces_their_instances_show()
    {
        var wall = Wall();
        Settle(Eye, "coming to rest");
        var statics = _merged.Statics!;
        Assert.Equal(wall.Count, statics.MergedRenderers);
        Assert.InRange(statics.MergedDraws, 1, 4);
        // Only the faces turned towards the camera are laid down (a box shows at most three of its six).
        int laid = statics.Batches.Sum(b => b.IndexCount) / 3;
        // A box has 12 triangles and shows at most 6. For 24 boxes that gives a range of 48 to
        // 168, where laying down all faces would give 288; the seventh per box leaves room for a
        // few faces too many.
        Assert.InRange(laid, wall.Count * 2, wall.Count * 7);
    }

    /// <summary>
    /// Each action is applied to four merged boxes in turn. Between them they touch the transform,
    /// the mesh, the material, the renderer's flags and its existence.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes() => new()
    {
        { "moved", r => r.transform.position += new Vector3(0.4f, 0f, 0f) },
        { "turned", r => r.transform.rotation = Rotation.Euler(0f, 40f, 0f) },
        { "mirrored", r => r.transform.localScale = new Vector3(1f, -1f, 1f) },
        { "its mesh edited", r => r.meshFilter!.mesh = Edited(r.meshFilter.mesh!) },
        { "its mesh swapped", r => r.meshFilter!.mesh = TestMeshes.Prism(Color.white) },
        { "recoloured", r => r.material!.color = new Color(0.1f, 0.9f, 0.2f) },
        { "made glossy", r => r.material!.SetFloat(Material.SmoothnessProperty, 0.9f) },
        { "made blended", r => r.material!.shader = ShaderKind.LitTransparent },
        { "no longer receiving shadows", r => r.receiveShadows = false },
        { "kept out of drawing", r => r.forceRenderingOff = true },
        { "switched off", r => r.enabled = false },
        { "its object deactivated", r => r.sceneObject.SetActive(false) },
        { "destroyed", r => EngineObject.DestroyNow(r.sceneObject) },
    };

    private static Mesh Edited(Mesh mesh)
    {
        // The renderer's own copy, edited: the shared mesh stays as the others draw it.
        var copy = new Mesh("edited") { vertices = Array.ConvertAll(mesh.vertices, v => v * 1.5f), normals = mesh.normals, colors = mesh.colors };
        // The vertices are set again once the triangles are in, so the mesh changes after it is
        // complete. A vertex at (0.5, 0.5, 0.5) goes to 0.75 on each axis and then up to (0.75,
        // 1.05, 0.75).
        copy.triangles = mesh.triangles;
        copy.vertices = Array.ConvertAll(copy.vertices, v => v + new Vector3(0f, 0.3f, 0f));
        return copy;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_merged_renderer_shows_the_next_frame(string change, Action<MeshRenderer> apply)
    {
        var wall = Wall();
        Settle(Eye, "coming to rest");
        // Without this the changes could land on boxes still drawn as instances, and the test
        // would prove nothing about merging.
        Assert.Equal(wall.Count, _merged.Statics!.MergedRenderers);
        // A tinted one, a stretched one, the mirrored one and a plain one.
        int[] changed = [3, 6, 7, 12];
        foreach (int i in changed) apply(wall[i]);
        // Just one frame after the change: a batch that still drew the old box would show
        // triangles that the reference lacks.
        Frame(Eye, change);
        var members = _merged.Statics.Batches.SelectMany(b => b.Members).Select(m => m.State.Renderer).ToList();
        Assert.DoesNotContain(members, r => changed.Any(i => ReferenceEquals(r, wall[i])));
        // The rest are merged again, and stay right.
        for (int f = 0; f < FramesToMerge; f++) Frame(Eye, change + ", after");
        // The four changed boxes need not come back, since some are now hidden, blended or
        // destroyed. The other 20 of 24 must be merged.
        Assert.True(_merged.Statics.MergedRenderers >= wall.Count - 4, $"{change}: {_merged.Statics.MergedRenderers} merged");
    }

    /// <summary>
    /// ListWrites, summed over the batches, counts how often triangles are laid down. It must stand
    /// still over 20 moving frames, in which the boxes are drawn as instances, and then rise by
    /// exactly one for each batch that has members.
    /// </summary>
    [Fact]
    public void A_moving_camera_lays_nothing_down_until_it_settles()
    {
        Wall();
        Settle(Eye, "coming to rest");
        var statics = _merged.Statics!;
        int writes = statics.Batches.Sum(b => b.ListWrites);
        var eye = Eye;
        for (int f = 0; f < 20; f++)
        {
            eye += new Vector3(0.15f, -0.05f, 0.1f);
            Frame(eye, $"moving, frame {f}");
        }
        Assert.Equal(writes, statics.Batches.Sum(b => b.ListWrites));
        Assert.Equal(0, statics.MergedDraws);
        for (int f = 0; f < StaticBatches.SettledViewFrames + 1; f++) Frame(eye, "settling");
        Assert.True(statics.MergedDraws > 0);
        Assert.Equal(writes + statics.Batches.Count(b => b.Members.Count > 0), statics.Batches.Sum(b => b.ListWrites));
    }

    /// <summary>
    /// The eye swings up to 0.3 on each of two axes, so it stays within about 0.43 of its resting
    /// place. That must neither drop a box from the merged draw nor write a list again, while the
    /// picture still matches from each shaken position.
    /// </summary>
    [Fact]
    public void A_camera_shaking_in_place_keeps_the_merged_draw()
    {
        var wall = Wall();
        Settle(Eye, "coming to rest");
        var statics = _merged.Statics!;
        int writes = statics.Batches.Sum(b => b.ListWrites);
        for (int f = 0; f < 24; f++)
        {
            var shake = new Vector3(MathF.Sin(f * 1.7f), MathF.Cos(f * 2.3f), 0f) * 0.3f;
            Frame(Eye + shake, $"shaking, frame {f}");
            Assert.Equal(wall.Count, statics.MergedRenderers);
        }
        Assert.Equal(writes, statics.Batches.Sum(b => b.ListWrites));
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        Wall();
        Settle(Eye, "coming to rest");
        // One renderer moving all the while, as a chisel would: its batch keeps going without it.
        var mover = RenderRegistry.Current.Renderers[0].transform;
        // Ten frames let the batches part with the moving box and let buffers reach their size
        // before counting starts. Only the merged pass runs here, because Picture allocates
        // strings.
        for (int f = 0; f < 10; f++) { mover.position += new Vector3(0.01f, 0f, 0f); _merged.Frame(Eye); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The steps alternate between +0.01 and -0.01, so the box changes every frame but ends the
        // 30 frames about where it began and stays in view.
        for (int f = 0; f < 30; f++) { mover.position += new Vector3(f % 2 == 0 ? 0.01f : -0.01f, 0f, 0f); _merged.Frame(Eye); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(_merged.Statics!.MergedDraws > 0);
    }

    [Fact]
    public void Merged_vertices_carry_the_normal_and_the_tint_as_the_lit_program_does()
    {
        // The scale has a determinant of -0.5 * 2 * 1.5 = -1.5, so the case is mirrored, and its
        // uneven factors would bend a normal transformed by the model matrix alone.
        var model = Matrix4x4.CreateScale(-0.5f, 2f, 1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, -0.7f, 0.2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var normal = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));
        var v = new PackedVertex { Position = new Vector3(0.2f, -0.4f, 0.9f), Normal = normal, Color = VertexPacker.PackColor(new Color(0.5f, 1f, 0.2f, 1f)) };
        var w = new WorldTransform(model, new Vector4(0.8f, 0.5f, 1f, 1f)).Apply(v);
        Assert.True(Vector3.Distance(Vector3.Transform(v.Position, model), w.Position) < 1e-5f);
        // The inverse transpose, mirrored or not (the cofactors signed by the determinant are the same up to a positive scale).
        Assert.True(Matrix4x4.Invert(model, out var inverse));
        var expected = Vector3.Normalize(Vector3.TransformNormal(normal, Matrix4x4.Transpose(inverse)));
        Assert.True(Vector3.Distance(expected, w.Normal) < 1e-5f, $"{w.Normal} is not {expected}");
        // A channel of 0.5 is stored in a byte as 128, not 127.5, so red is 128 / 255 * 0.8, about
        // 0.4016. Blue is 0.2 * 255 = 51 exactly, and the tint leaves it alone.
        Assert.True(Vector4.Distance(new Vector4(128f / 255f * 0.8f, 0.5f, 51f / 255f, 1f), w.Color) < 1e-6f, $"{w.Color}");
    }
}

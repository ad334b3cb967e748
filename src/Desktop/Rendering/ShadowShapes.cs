namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// Simpler shapes of dense closed casters for the light's depth (see <see cref="SurfaceSimplifier"/>):
/// a sculpture of 13,000 triangles drawn into the depth map each frame it turns costs a triangle
/// set-up each on the drawing thread, though a few thousand give the same depth to well within
/// the depth bias. Worked out on a worker thread once per mesh shape; until it is ready, and for
/// meshes it does not pay for, the mesh itself is drawn. The shapes hold only what the merged depth
/// batch reads (positions and indices) and are never uploaded.
/// </summary>
public sealed class ShadowShapes
{
    /// <summary>Meshes with fewer triangles than this are drawn as they are.</summary>
    public const int MinTriangles = 2000;
    /// <summary>How far the simpler surface may leave the planes of the faces it stands for, in world units.</summary>
    public const float MaxError = 0.004f;
    // Meshes not asked about for this many frames are forgotten (the mesh cache let them go).
    private const int ForgetAfterFrames = 600;

    private sealed class Entry
    {
        public int ShapeVersion;
        public Task<GpuMesh?>? Work;
        public GpuMesh? Simpler;
        public int AskedFrame;
    }

    private readonly Dictionary<GpuMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<GpuMesh> _forget = new();
    private int _frame;

    /// <summary>Starts a frame: now and then, meshes not asked about for long are forgotten.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % ForgetAfterFrames != 0) return;
        _forget.Clear();
        foreach (var (mesh, entry) in _entries)
            if (_frame - entry.AskedFrame >= ForgetAfterFrames || mesh.Released) _forget.Add(mesh);
        for (int i = 0; i < _forget.Count; i++) _entries.Remove(_forget[i]);
        _forget.Clear();
    }

    /// <summary>
    /// The shape to draw for a closed caster <paramref name="mesh"/> (one the merged batch can take)
    /// placed by <paramref name="model"/>: its simpler shape once that is ready, else the mesh itself.
    /// </summary>
    public GpuMesh For(GpuMesh mesh, in Matrix4x4 model)
    {
        if (mesh.Parts.Length != 1 || mesh.Parts[0].IndexCount < 3 * MinTriangles || mesh.Vertices is null || mesh.Indices is null) return mesh;
        if (_entries.TryGetValue(mesh, out var entry) && entry.ShapeVersion == mesh.ShapeVersion)
        {
            entry.AskedFrame = _frame;
            if (entry.Simpler is null && entry.Work is { IsCompleted: true } done)
            {
                entry.Simpler = done.IsCompletedSuccessfully ? done.Result : null;
                entry.Work = null;
                if (done.IsFaulted) Log.Warning($"No simpler shadow shape for a mesh of {mesh.IndexCount / 3} triangles: {done.Exception?.GetBaseException().Message}");
            }
            return entry.Simpler ?? mesh;
        }
        // New, or its shape was edited: work it out again (a stale result is dropped when it comes).
        entry ??= new Entry();
        _entries[mesh] = entry;
        entry.ShapeVersion = mesh.ShapeVersion;
        entry.Simpler = null;
        entry.AskedFrame = _frame;
        entry.Work = Start(mesh, model);
        return mesh;
    }

    // Apart from the lookup above: a lambda's captured locals would be allocated on every call.
    private static Task<GpuMesh?> Start(GpuMesh mesh, in Matrix4x4 model)
    {
        var positions = new Vector3[mesh.VertexCount];
        for (int i = 0; i < positions.Length; i++) positions[i] = mesh.Vertices![i].Position;
        var indices = mesh.Indices.AsSpan(0, mesh.Parts[0].IndexCount).ToArray();
        // The error is in the mesh's own units: the model's largest stretch carries it into the world's.
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float error = MaxError / MathF.Max(scale, 1e-6f);
        return Task.Run(() => Build(positions, indices, error));
    }

    /// <summary>The work under way for <paramref name="mesh"/>, if any (for tests).</summary>
    internal Task? WorkFor(GpuMesh mesh) => _entries.TryGetValue(mesh, out var entry) ? entry.Work : null;

    /// <summary>The simpler shape as a mesh the merged depth batch can take, or null when it saves too little.</summary>
    internal static GpuMesh? Build(Vector3[] positions, ushort[] indices, float error)
    {
        var simpler = SurfaceSimplifier.Simplify(positions, indices, error);
        // Under a quarter off is not worth a second copy.
        if (simpler.Indices.Length * 4 > indices.Length * 3) return null;
        var vertices = new PackedVertex[simpler.Positions.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i].Position = simpler.Positions[i];
        return new GpuMesh
        {
            Version = 1,
            Parts = [new GpuPart(0, 0, 0, simpler.Indices.Length)],
            Vertices = vertices,
            Indices = simpler.Indices,
            VertexCount = vertices.Length,
            IndexTotal = simpler.Indices.Length,
        };
    }
}

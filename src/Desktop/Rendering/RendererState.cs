namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// What the renderer worked out for one engine renderer, kept from frame to frame: its mesh's GPU
/// copy, its model matrix and world box (worked out again when its transform's or its mesh's
/// version changes), and what one camera makes of it (in view, the faces turned towards the
/// camera, its place on screen, its distance; worked out again when the view changes too).
/// </summary>
internal sealed class RendererState
{
    public Renderer? Renderer;
    public int SeenFrame;

    // The shape, as of the versions noted.
    public Transform? Transform;
    public int TransformVersion;
    public Mesh? Mesh;
    public int MeshVersion;
    public Matrix4x4 Model;
    public Bounds Bounds;
    public bool Mirrored;
    private Matrix4x4 _meshFromWorld;
    private bool _inverseKnown, _invertible;

    // The mesh's GPU copy (resolved only for what is drawn), and the light's copy of its shape.
    public GpuMesh? Gpu;
    public Mesh? ShadowSource;
    public GpuMesh? ShadowGpu;

    // What a camera makes of the shape as it is now, as of the view stamps noted (see ViewStamps):
    // whether it is in view, then the rest (worked out only for what is in view).
    public int CullStamp = -1;
    public bool InView;
    public int DetailStamp = -1;
    public int Faces;
    public ScreenRect Edge;
    public float Distance;

    // What the light's pass makes of it: in sight of a camera (as of sight stamp `SightStamp`), its
    // box in the light's space (as of light stamp `LightStamp`), and the shadow tracker's handle.
    public int SightStamp = -1;
    public bool InSight;
    public int LightStamp = -1;
    public Vector3 LightMin, LightMax;
    public object? CasterHandle;

    // Kept out of drawing: when its meshes were last made sure of on the GPU.
    public bool Hidden;
    public int WarmFrame;

    /// <summary>
    /// Counts the changes of what is drawn: a new matrix, another mesh or an edit of it. A transform
    /// whose version moved on without a new matrix (a body at rest written back as it was) is no change.
    /// </summary>
    public int ShapeChanges;
    // Static batching (see StaticBatches): the count of changes as of which the renderer is known to
    // stand still, the frame since which it has, and its place in a merged batch (null: none).
    public int StillChanges = -1;
    public int StillSince;
    public StaticMember? Static;

    /// <summary>
    /// Brings the shape up to date with the renderer's transform and mesh; false when it has no mesh.
    /// What depends on the shape (what a camera makes of it) is forgotten when it changes.
    /// </summary>
    public bool UpdateShape(MeshRenderer renderer)
    {
        var mesh = renderer.mesh;
        if (mesh is null) return false;
        var transform = renderer.transform;
        if (ReferenceEquals(mesh, Mesh) && mesh.Version == MeshVersion
            && ReferenceEquals(transform, Transform) && transform.Version == TransformVersion)
            return true;
        bool sameMesh = ReferenceEquals(mesh, Mesh) && mesh.Version == MeshVersion;
        if (!ReferenceEquals(mesh, Mesh)) { Gpu = ShadowGpu = null; ShadowSource = null; }
        // The version first: a read of the matrix brings it up to date as of that version.
        TransformVersion = transform.Version;
        Transform = transform;
        MeshVersion = mesh.Version;
        Mesh = mesh;
        var model = transform.localToWorldMatrix;
        if (!sameMesh || model != Model) ShapeChanges++;
        Model = model;
        Bounds = mesh.bounds.Transformed(Model);
        Mirrored = Model.GetDeterminant() < 0f;
        _inverseKnown = false;
        CullStamp = DetailStamp = SightStamp = LightStamp = -1;
        return true;
    }

    /// <summary>A point in world space carried into the mesh's own space; false when the transform cannot be undone (flattened).</summary>
    public bool ToMeshSpace(Vector3 world, out Vector3 local)
    {
        if (!_inverseKnown)
        {
            _invertible = Matrix4x4.Invert(Model, out _meshFromWorld);
            _inverseKnown = true;
        }
        local = _invertible ? Vector3.Transform(world, _meshFromWorld) : default;
        return _invertible;
    }

    /// <summary>
    /// How far a point in the mesh's own space can move when it moves <paramref name="distance"/> in
    /// world space (at most: the inverse's Frobenius norm bounds its stretch); infinite when the
    /// transform cannot be undone.
    /// </summary>
    public float MeshSpaceReach(float distance)
    {
        if (!ToMeshSpace(Vector3.Zero, out _)) return float.PositiveInfinity;
        var m = _meshFromWorld;
        float sum = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 + m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23
            + m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return distance * MathF.Sqrt(sum);
    }

    /// <summary>
    /// Works out what a camera at <paramref name="eye"/> makes of the renderer, in view under
    /// <paramref name="viewProj"/> in <paramref name="viewport"/> with its mesh's copy <paramref name="gpu"/>:
    /// the faces turned towards it, where it can have edges on screen, how far it is; noted as of
    /// view stamp <paramref name="view"/>.
    /// </summary>
    public void SeeFrom(GpuMesh gpu, Vector3 eye, in Matrix4x4 viewProj, Platform.PixelRect viewport, int view)
    {
        var mesh = Mesh!;
        Faces = gpu.Faces is not { } clusters ? 0
            : ToMeshSpace(eye, out var local) ? clusters.FacingMask(local) : clusters.AllFaces;
        // A backdrop that covers the whole view has no edge in sight.
        bool backdrop = (gpu.MayCoverView ??= EdgeArea.MayCoverView(mesh)) && EdgeArea.FlatMeshCoversView(mesh, Model, viewProj);
        Edge = backdrop ? ScreenRect.Empty : EdgeArea.RectOf(Bounds, viewProj, viewport);
        Distance = Vector3.DistanceSquared(Bounds.center, eye);
        DetailStamp = view;
    }

    /// <summary>The GPU copy of the mesh (see <see cref="UpdateShape"/>), uploaded when new or changed; null when it has nothing to draw.</summary>
    public GpuMesh? ResolveGpu(MeshCache meshes)
    {
        var gpu = meshes.Get(Mesh!, Gpu);
        if (!ReferenceEquals(gpu, Gpu)) { Gpu = gpu; DetailStamp = -1; }
        return gpu;
    }

    /// <summary>The GPU copy of the mesh the light's depth pass draws (the mesh's simpler shadow mesh where it has one).</summary>
    public GpuMesh? ResolveShadowGpu(MeshCache meshes)
    {
        var source = Mesh!.shadowMesh ?? Mesh;
        if (!ReferenceEquals(source, ShadowSource)) { ShadowSource = source; ShadowGpu = null; }
        var gpu = meshes.Get(source, ShadowGpu);
        if (!ReferenceEquals(gpu, ShadowGpu)) ShadowGpu = gpu;
        return gpu;
    }

    /// <summary>Forgets everything (the renderer is gone): nothing is held on to.</summary>
    public void Reset()
    {
        Renderer = null;
        Transform = null;
        Mesh = null;
        Gpu = ShadowGpu = null;
        ShadowSource = null;
        CasterHandle = null;
        CullStamp = DetailStamp = SightStamp = LightStamp = -1;
        Hidden = false;
        _inverseKnown = false;
        StillChanges = -1;
        Static = null;
    }
}

/// <summary>A rectangle of window pixels [X0, X1) x [Y0, Y1); empty when nothing of it shows.</summary>
internal readonly record struct ScreenRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly ScreenRect Empty = new(0, 0, 0, 0);
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
}

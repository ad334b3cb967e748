namespace Chiselwork.Desktop.Rendering;

/// <summary>Puts mesh data on the GPU and takes it off again; the window implements it with OpenGL buffers.</summary>
public interface IMeshUploader
{
    /// <summary>Uploads one part; returns a handle for drawing it.</summary>
    GpuPart Upload(PackedVertex[] vertices, ushort[] indices);
    /// <summary>Writes new contents into a part's buffers, of the same sizes as it was uploaded with.</summary>
    void Refresh(GpuPart part, PackedVertex[] vertices, ushort[] indices);
    /// <summary>Writes <paramref name="count"/> of <paramref name="indices"/> from <paramref name="first"/> into the same place of a part's index buffer.</summary>
    void WriteIndices(GpuPart part, ushort[] indices, int first, int count);
    void Release(GpuPart part);
}

/// <summary>A mesh part on the GPU.</summary>
public readonly record struct GpuPart(uint Vao, uint VertexBuffer, uint IndexBuffer, int IndexCount);

/// <summary>What the GPU holds for one mesh, as of one version of it.</summary>
public sealed class GpuMesh
{
    public required int Version { get; set; }
    /// <summary>Changes when an edit in place moves its vertices or changes its triangles, not when it only recolours them.</summary>
    public int ShapeVersion { get; internal set; }
    public required GpuPart[] Parts { get; init; }
    public int LastUsedFrame;
    // What an edit that keeps the sizes (a veil's colours wiped away) is written in place from.
    internal int VertexCount, IndexTotal;
    /// <summary>For a mesh merged from others (see <see cref="StaticBatch"/>): the vertex count the light's way is chosen by, its members' largest.</summary>
    internal int? ShadingVertexCount;
    /// <summary>Its vertices are in world space, tinted (a merged mesh): drawn without an instance's transform and tint.</summary>
    internal bool WorldSpace { get; init; }
    internal PackedVertex[]? Vertices;
    internal ushort[]? Indices;
    /// <summary>Its flat faces, for drawing each instance with only those that face the camera (null: drawn whole).</summary>
    internal FaceClusters? Faces;
    /// <summary>Whether the mesh, as of this version, may be a backdrop covering a whole view (see <see cref="EdgeArea.MayCoverView"/>); null until asked.</summary>
    internal bool? MayCoverView;
    /// <summary>Set once its buffers are released: it is no longer the mesh's copy.</summary>
    public bool Released { get; internal set; }

    /// <summary>Indices over all parts (three per triangle).</summary>
    public int IndexCount
    {
        get
        {
            int n = 0;
            foreach (var p in Parts) n += p.IndexCount;
            return n;
        }
    }
}

/// <summary>
/// Keeps each mesh on the GPU: uploaded the first time it is drawn, uploaded again only when its
/// version changes, and released once it has not been drawn for <see cref="EvictAfterFrames"/>
/// frames (a level that was left), so the cache never holds on to meshes the game let go.
/// </summary>
public sealed class MeshCache : IDisposable
{
    public const int EvictAfterFrames = 600;

    private readonly IMeshUploader _uploader;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();
    private int _frame;

    public MeshCache(IMeshUploader uploader) { _uploader = uploader; }

    /// <summary>Number of meshes held on the GPU.</summary>
    public int Count => _meshes.Count;
    /// <summary>Uploads done since the start (for tests and statistics).</summary>
    public int UploadCount { get; private set; }

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploading it when it is new or changed; null for an empty mesh.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var held))
        {
            if (held.Version == mesh.Version)
            {
                held.LastUsedFrame = _frame;
                return Drawable(held);
            }
            if (TryRefresh(held, mesh)) return Drawable(held);
            ReleaseParts(held);
            _meshes.Remove(mesh);
        }
        var fresh = Upload(mesh);
        _meshes[mesh] = fresh;
        return Drawable(fresh);
    }

    /// <summary>A copy with something to draw, or null (nothing uploaded, or none of its triangles drawn right now).</summary>
    private static GpuMesh? Drawable(GpuMesh held) => held.Parts.Length > 0 && held.IndexCount > 0 ? held : null;

    /// <summary>
    /// <see cref="Get(Mesh)"/> for a caller that keeps what it was given last time: when
    /// <paramref name="known"/> is still the mesh's copy as of its version, that is all it takes.
    /// </summary>
    public GpuMesh? Get(Mesh mesh, GpuMesh? known)
    {
        if (known is null || known.Released || known.Version != mesh.Version) return Get(mesh);
        known.LastUsedFrame = _frame;
        return Drawable(known);
    }

    /// <summary>Ends a frame: meshes not drawn for a long time are released.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _evict.Clear();
        foreach (var kv in _meshes)
            if (_frame - kv.Value.LastUsedFrame > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var m in _evict)
        {
            ReleaseParts(_meshes[m]);
            _meshes.Remove(m);
        }
        _evict.Clear();
    }

    /// <summary>
    /// An edit that keeps a one-part mesh's vertex and index counts (colours or positions animated
    /// each frame, a surface drawing more or fewer of its triangles) is written into the buffers it
    /// has, from arrays kept for it: nothing allocated.
    /// </summary>
    private bool TryRefresh(GpuMesh held, Mesh mesh)
    {
        if (held.Parts.Length != 1 || held.Vertices is null || held.Indices is null) return false;
        var tris = mesh.triangles;
        if (mesh.vertexCount != held.VertexCount || tris.Length != held.IndexTotal || mesh.normals.Length != mesh.vertexCount) return false;
        int drawn = mesh.drawnIndexCount;
        for (int i = 0; i < drawn; i++) if ((uint)tris[i] >= (uint)held.VertexCount) return false;
        // Whether the shape changed, or only its look (a sculpture recoloured while it is polished).
        bool reshaped = drawn != held.Parts[0].IndexCount;
        for (int i = 0; i < drawn; i++)
        {
            var index = (ushort)tris[i];
            if (held.Indices[i] != index) { held.Indices[i] = index; reshaped = true; }
        }
        var positions = mesh.vertices;
        for (int i = 0; i < positions.Length && !reshaped; i++) reshaped = positions[i] != held.Vertices[i].Position;
        if (reshaped) held.ShapeVersion++;
        VertexPacker.PackAll(mesh, held.Vertices);
        // Edited in place, it may not keep its faces: drawn whole from now on.
        held.Faces = null;
        held.MayCoverView = null;
        _uploader.Refresh(held.Parts[0], held.Vertices, held.Indices);
        held.Parts[0] = held.Parts[0] with { IndexCount = drawn };
        held.Version = mesh.Version;
        held.LastUsedFrame = _frame;
        RefreshCount++;
        return true;
    }

    /// <summary>Edits written in place since the start (for tests and statistics).</summary>
    public int RefreshCount { get; private set; }

    private GpuMesh Upload(Mesh mesh)
    {
        var tris = mesh.triangles;
        int count = mesh.vertexCount;
        int drawn = mesh.drawnIndexCount;
        for (int i = 0; i < drawn; i++)
        {
            if ((uint)tris[i] < (uint)count) continue;
            // Vertices were replaced by fewer after the triangles were set: draw nothing rather than garbage.
            Log.Error($"Mesh '{mesh.name}': index {tris[i]} points past its {count} vertices; it is not drawn");
            return new GpuMesh { Version = mesh.Version, Parts = Array.Empty<GpuPart>(), LastUsedFrame = _frame };
        }
        // A mesh that draws only the front of its triangles keeps room for all of them in one part, so
        // that it can draw more or fewer later without a new upload; in several parts, only what it draws.
        bool whole = drawn == tris.Length || count <= MeshSplitter.MaxVertices;
        if (!whole) tris = tris[..drawn];
        // One that draws none of them yet (a wall's surface with every face covered) is uploaded whole all
        // the same where it fits one part, so that its first faces to show are written in place.
        var parts = drawn == 0 && !(whole && tris.Length > 0) ? new List<MeshPart>() : MeshSplitter.Split(tris, mesh.vertexCount);
        var normals = mesh.normals.Length == mesh.vertexCount ? null : VertexPacker.SmoothNormals(mesh);
        var gpu = new GpuPart[parts.Count];
        PackedVertex[]? packed = null;
        FaceClusters? faces = null;
        ushort[]? kept = parts.Count == 1 ? parts[0].Indices : null;
        for (int i = 0; i < parts.Count; i++)
        {
            packed = VertexPacker.Pack(mesh, parts[i], normals);
            // A small flat-faced mesh drawn whole gets its faces, and room behind its indices for the lists of them.
            if (parts.Count == 1 && whole && drawn == tris.Length && drawn <= FaceClusters.MaxIndices)
            {
                var roomy = new ushort[drawn * FaceClusters.ListRoom];
                Array.Copy(parts[0].Indices, roomy, drawn);
                faces = FaceClusters.Build(roomy, drawn, packed);
                if (faces is not null) kept = roomy;
            }
            gpu[i] = _uploader.Upload(packed, kept is not null && i == 0 ? kept : parts[i].Indices);
        }
        if (parts.Count > 0) UploadCount++;
        if (parts.Count == 1 && whole) gpu[0] = gpu[0] with { IndexCount = drawn };
        var result = new GpuMesh { Version = mesh.Version, Parts = gpu, LastUsedFrame = _frame, VertexCount = count, IndexTotal = mesh.triangles.Length };
        if (parts.Count == 1 && whole) { result.Vertices = packed; result.Indices = kept; result.Faces = faces; }
        return result;
    }

    /// <summary>Where the indices of the faces in <paramref name="mask"/> of a mesh with faces lie in its index buffer (see <see cref="FaceClusters"/>).</summary>
    public (int First, int Count) FacesRange(GpuMesh mesh, int mask)
    {
        var faces = mesh.Faces;
        if (faces is null || mesh.Indices is null || mesh.Parts.Length != 1) return (0, mesh.IndexCount);
        return faces.Range(mask, mesh.Indices, _uploader, mesh.Parts[0]);
    }

    private void ReleaseParts(GpuMesh m)
    {
        foreach (var p in m.Parts) _uploader.Release(p);
        m.Released = true;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) ReleaseParts(m);
        _meshes.Clear();
    }
}

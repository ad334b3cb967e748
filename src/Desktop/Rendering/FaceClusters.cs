namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// The flat faces of a small flat-faced mesh (a box, a broken piece), so that each instance is drawn
/// with only the faces turned towards the camera. The face culling would throw the others away too,
/// but software OpenGL shades their vertices and sets up their triangles first, on the one drawing
/// thread: from outside, about half of such a mesh faces away. The mesh's indices are ordered face
/// by face; the list for each set of faces seen together is written once, behind the mesh's own
/// indices in its index buffer, the first time an instance shows that set.
/// </summary>
internal sealed class FaceClusters
{
    /// <summary>Meshes with more flat faces than this are drawn whole (a set of faces is a bit in a 16-bit mask).</summary>
    public const int MaxFaces = 16;
    /// <summary>Meshes with more indices than this are drawn whole (their index buffer keeps room for the lists).</summary>
    public const int MaxIndices = 1024;
    /// <summary>Room for the lists, in multiples of the mesh's own indices.</summary>
    public const int ListRoom = 16;

    /// <summary>Sets of faces kept at most (the room their table was made with).</summary>
    private const int MaxLists = 64;
    private const float SameNormal = 0.9999f;

    private readonly Vector3[] _normals;
    private readonly float[] _offsets;
    private readonly int[] _first, _count;
    private readonly int _indexCount;
    private readonly Dictionary<int, (int First, int Count)> _lists = new(MaxLists);
    private int _used;

    private FaceClusters(List<(Vector3 Normal, float Offset)> planes, int[] first, int[] count, int indexCount, bool flatShaded)
    {
        FlatShaded = flatShaded;
        _normals = new Vector3[planes.Count];
        _offsets = new float[planes.Count];
        for (int i = 0; i < planes.Count; i++) (_normals[i], _offsets[i]) = planes[i];
        _first = first;
        _count = count;
        _indexCount = indexCount;
        _used = indexCount;
        AllFaces = (1 << planes.Count) - 1;
    }

    /// <summary>The mask of every face.</summary>
    public int AllFaces { get; }

    /// <summary>Whether every vertex's normal is its face's: the light is then the same all over a face but for the highlight and the rim.</summary>
    public bool FlatShaded { get; }

    /// <summary>Faces of the mesh (for tests and statistics).</summary>
    public int FaceCount => _normals.Length;

    /// <summary>
    /// Sorts the mesh's triangles face by face (in <paramref name="indices"/>' first <paramref name="indexCount"/>
    /// entries) and returns its faces; null, with the indices as they were, for a mesh that is not
    /// flat-faced enough or too big (it is drawn whole). <paramref name="indices"/> must have room for
    /// <see cref="ListRoom"/> times the mesh's indices.
    /// </summary>
    public static FaceClusters? Build(ushort[] indices, int indexCount, PackedVertex[] vertices)
    {
        if (indexCount < 3 || indexCount > MaxIndices || indices.Length < indexCount * ListRoom) return null;
        int triangles = indexCount / 3;
        var planes = new List<(Vector3, float)>(MaxFaces);
        var planeOf = new int[triangles];
        bool flatShaded = true;
        float scale = 0f;
        for (int i = 0; i < indexCount; i++) scale = MathF.Max(scale, vertices[indices[i]].Position.Length());
        float sameOffset = 1e-4f * MathF.Max(scale, 1f);
        for (int t = 0; t < triangles; t++)
        {
            var a = vertices[indices[t * 3]].Position;
            var n = Vector3.Cross(vertices[indices[t * 3 + 1]].Position - a, vertices[indices[t * 3 + 2]].Position - a);
            float length = n.Length();
            // A triangle of no area shows nothing from anywhere: it goes with the first face.
            if (length < 1e-12f) { planeOf[t] = -1; continue; }
            n /= length;
            float d = Vector3.Dot(n, a);
            int found = -1;
            for (int p = 0; p < planes.Count && found < 0; p++)
                if (Vector3.Dot(planes[p].Item1, n) > SameNormal && MathF.Abs(planes[p].Item2 - d) < sameOffset) found = p;
            if (found < 0)
            {
                if (planes.Count == MaxFaces) return null;
                found = planes.Count;
                planes.Add((n, d));
            }
            planeOf[t] = found;
            for (int k = 0; k < 3 && flatShaded; k++)
                flatShaded = Vector3.Dot(Vector3.Normalize(vertices[indices[t * 3 + k]].Normal), n) > SameNormal;
        }
        if (planes.Count < 2) return null;

        var first = new int[planes.Count];
        var count = new int[planes.Count];
        var sorted = new ushort[indexCount];
        int at = 0;
        for (int p = 0; p < planes.Count; p++)
        {
            first[p] = at;
            for (int t = 0; t < triangles; t++)
            {
                if (planeOf[t] != p && !(p == 0 && planeOf[t] < 0)) continue;
                sorted[at++] = indices[t * 3]; sorted[at++] = indices[t * 3 + 1]; sorted[at++] = indices[t * 3 + 2];
            }
            count[p] = at - first[p];
        }
        Array.Copy(sorted, indices, indexCount);
        return new FaceClusters(planes, first, count, indexCount, flatShaded);
    }

    /// <summary>
    /// The faces an instance drawn with <paramref name="model"/> turns towards a camera at
    /// <paramref name="camera"/> (world space), as a mask; 0 when none is (nothing of it can show).
    /// Worked out in the mesh's own space, where a face is seen exactly when the camera is in front
    /// of its plane, whatever the transform does (mirrored or stretched).
    /// </summary>
    public int FacingMask(in Matrix4x4 model, Vector3 camera)
    {
        if (!Matrix4x4.Invert(model, out var toMesh)) return AllFaces;
        return FacingMask(Vector3.Transform(camera, toMesh));
    }

    /// <summary>
    /// The faces turned towards a camera at <paramref name="eye"/>, given in the mesh's own space (see
    /// the overload above); with <paramref name="reach"/>, those turned towards a camera anywhere
    /// within that distance of it (in the mesh's space).
    /// </summary>
    public int FacingMask(Vector3 eye, float reach = 0f)
    {
        int mask = 0;
        for (int p = 0; p < _normals.Length; p++)
            if (Vector3.Dot(_normals[p], eye) > _offsets[p] - reach) mask |= 1 << p;
        return mask;
    }

    /// <summary>
    /// Appends the triangles of the faces in <paramref name="mask"/> (0: every face) from the mesh's
    /// face-ordered <paramref name="indices"/> to <paramref name="into"/> at <paramref name="at"/>,
    /// each index moved on by <paramref name="offset"/> and, with <paramref name="flip"/>, each
    /// triangle wound the other way round; returns where the next goes.
    /// </summary>
    public int AppendFaces(int mask, ReadOnlySpan<ushort> indices, Span<ushort> into, int at, int offset, bool flip)
    {
        if (mask == 0 || mask == AllFaces) return AppendTriangles(indices[.._indexCount], into, at, offset, flip);
        for (int p = 0; p < _normals.Length; p++)
            if ((mask & (1 << p)) != 0) at = AppendTriangles(indices.Slice(_first[p], _count[p]), into, at, offset, flip);
        return at;
    }

    /// <summary>Appends <paramref name="triangles"/> moved on by <paramref name="offset"/> (see <see cref="AppendFaces"/>).</summary>
    public static int AppendTriangles(ReadOnlySpan<ushort> triangles, Span<ushort> into, int at, int offset, bool flip)
    {
        var target = into.Slice(at, triangles.Length);
        if (!flip)
            for (int i = 0; i < triangles.Length; i++) target[i] = (ushort)(triangles[i] + offset);
        else
            for (int i = 0; i + 2 < triangles.Length; i += 3)
            {
                target[i] = (ushort)(triangles[i] + offset);
                target[i + 1] = (ushort)(triangles[i + 2] + offset);
                target[i + 2] = (ushort)(triangles[i + 1] + offset);
            }
        return at + triangles.Length;
    }

    /// <summary>
    /// Where the indices of the faces in <paramref name="mask"/> lie in the index buffer of
    /// <paramref name="part"/>, writing them there (into <paramref name="indices"/>, its copy on this
    /// side, then through <paramref name="uploader"/>) the first time; the mesh's own indices when the
    /// buffer has no room left.
    /// </summary>
    public (int First, int Count) Range(int mask, ushort[] indices, IMeshUploader uploader, GpuPart part)
    {
        if (mask == AllFaces || mask == 0) return (0, _indexCount);
        if (_lists.TryGetValue(mask, out var known)) return known;
        int length = 0;
        for (int p = 0; p < _normals.Length; p++) if ((mask & (1 << p)) != 0) length += _count[p];
        if (_used + length > indices.Length || _lists.Count == MaxLists) return (0, _indexCount);
        int start = _used;
        for (int p = 0; p < _normals.Length; p++)
        {
            if ((mask & (1 << p)) == 0) continue;
            Array.Copy(indices, _first[p], indices, _used, _count[p]);
            _used += _count[p];
        }
        uploader.WriteIndices(part, indices, start, length);
        var range = (start, length);
        _lists.Add(mask, range);
        return range;
    }
}

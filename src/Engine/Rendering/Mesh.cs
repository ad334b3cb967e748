namespace Chiselwork.Engine;

/// <summary>
/// Triangle mesh data: positions, normals, UVs, vertex colours and triangle indices. A triangle's
/// outward normal is cross(b - a, c - a); <see cref="Version"/> changes on every edit so that a
/// renderer re-uploads only what changed.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private int _drawnIndexCount = -1;
    private Bounds _bounds;

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    /// <summary>Changes on every edit.</summary>
    public int Version { get; private set; }

    public int vertexCount => _vertices.Length;
    public int triangleCount => _triangles.Length / 3;

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Version++; } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Version++; } }
    public Color[] colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Version++; } }

    /// <summary>Indices into the vertex arrays, three per triangle.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': {value.Length} indices is not a whole number of triangles");
            for (int i = 0; i < value.Length; i++)
                if ((uint)value[i] >= (uint)_vertices.Length)
                    throw new ArgumentException($"Mesh '{name}': index {value[i]} at {i} is outside {_vertices.Length} vertices");
            _triangles = value;
            _drawnIndexCount = -1;
            Version++;
        }
    }

    /// <summary>
    /// How many of <see cref="triangles"/>' indices are drawn, from the first: all of them unless set
    /// (setting <see cref="triangles"/> draws all again). A mesh whose triangles come and go (a surface
    /// losing and gaining faces) rewrites the front of one array and draws that part of it, where new
    /// arrays of each length would be made and uploaded anew.
    /// </summary>
    public int drawnIndexCount
    {
        get => _drawnIndexCount < 0 ? _triangles.Length : _drawnIndexCount;
        set
        {
            if (value < 0 || value > _triangles.Length || value % 3 != 0)
                throw new ArgumentOutOfRangeException(nameof(value), $"Mesh '{name}': {value} drawn indices is not a whole number of triangles among its {_triangles.Length} indices");
            if (value == drawnIndexCount) return;
            _drawnIndexCount = value;
            Version++;
        }
    }

    public Bounds bounds => _bounds;

    /// <summary>
    /// A mesh of the same shape with fewer triangles, drawn in this one's place where only the shape
    /// counts (the light's depth pass: a shadow needs no bevels, colours or normals); null for none.
    /// </summary>
    public Mesh? shadowMesh { get; set; }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkModified() { RecalculateBounds(); Version++; }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>(); _normals = Array.Empty<Vector3>(); _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>(); _triangles = Array.Empty<int>(); _drawnIndexCount = -1; _bounds = default; Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        var mn = _vertices[0]; var mx = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++) { mn = Vector3.Min(mn, _vertices[i]); mx = Vector3.Max(mx, _vertices[i]); }
        _bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        _normals = n;
        Version++;
    }

    /// <summary>Flat shading: gives every triangle its own three vertices with the face normal (colours and UVs follow).</summary>
    public void MakeFlatShaded()
    {
        int count = _triangles.Length;
        var v = new Vector3[count]; var nrm = new Vector3[count]; var tris = new int[count];
        var uv = _uv.Length == _vertices.Length ? new Vector2[count] : Array.Empty<Vector2>();
        var col = _colors.Length == _vertices.Length ? new Color[count] : Array.Empty<Color>();
        for (int i = 0; i < count; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            v[i] = _vertices[a]; v[i + 1] = _vertices[b]; v[i + 2] = _vertices[c];
            var fn = Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i]).Normalized();
            nrm[i] = nrm[i + 1] = nrm[i + 2] = fn;
            tris[i] = i; tris[i + 1] = i + 1; tris[i + 2] = i + 2;
            if (uv.Length > 0) { uv[i] = _uv[a]; uv[i + 1] = _uv[b]; uv[i + 2] = _uv[c]; }
            if (col.Length > 0) { col[i] = _colors[a]; col[i + 1] = _colors[b]; col[i + 2] = _colors[c]; }
        }
        _vertices = v; _normals = nrm; _triangles = tris; _drawnIndexCount = -1; _uv = uv; _colors = col;
        RecalculateBounds();
        Version++;
    }
}

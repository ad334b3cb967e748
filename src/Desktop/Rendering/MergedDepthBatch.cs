using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// Shadow casters that change every frame (pieces in flight, the tools) drawn into a depth map as
/// one mesh: their vertices are moved into world space here and sent in one buffer, so a frame with
/// seventy different moving pieces makes one or two draws instead of one per mesh. Software OpenGL
/// pays for every draw. Only positions go: depth needs nothing else. Casters whose mesh keeps no
/// copy of its vertices (those split into several parts) are left to the caller.
/// </summary>
public sealed unsafe class MergedDepthBatch : IDisposable
{
    // 16-bit indices: a draw holds at most this many vertices.
    private const int MaxVertices = 65535;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 uLightViewProj;
        void main() { gl_Position = uLightViewProj * vec4(vertexPosition, 1.0); }
        """;

    private readonly GlProgram _program = new(VertexSource, Shaders.DepthFragment, "merged shadow depth");
    private readonly int _lightViewProj;
    // Sized for a full draw from the start: growing them mid-level allocates large arrays in play.
    private Vector3[] _positions = new Vector3[MaxVertices];
    private ushort[] _indices = new ushort[MaxVertices * 3];
    private int _vertexCount, _indexCount;
    private uint _vao, _vbo, _ebo;
    private int _vboCapacity, _eboCapacity;

    public MergedDepthBatch()
    {
        _lightViewProj = _program.Valid ? _program.Location("uLightViewProj") : -1;
    }

    public bool Valid => _program.Valid;

    /// <summary>Draws during the frame since the start (for statistics).</summary>
    public int Draws { get; private set; }

    /// <summary>True when <paramref name="mesh"/> can go into the batch (its vertices are kept on this side).</summary>
    public static bool CanTake(GpuMesh mesh) => mesh.Parts.Length == 1 && mesh.Vertices is not null && mesh.Indices is not null;

    /// <summary>
    /// Adds a caster (see <see cref="CanTake"/>), drawing what is gathered first when it would not
    /// fit. A mirrored model turns its faces the other way round: it is wound back here, so that
    /// one draw culls the same side of every caster.
    /// </summary>
    public void Add(GpuMesh mesh, in Matrix4x4 model, in Matrix4x4 lightViewProj)
    {
        var vertices = mesh.Vertices!;
        var indices = mesh.Indices!;
        // Only the indices it draws (a mesh may keep room for more).
        int indexCount = mesh.Parts[0].IndexCount;
        int n = mesh.VertexCount;
        if (n > MaxVertices) return;
        if (_vertexCount + n > MaxVertices) Flush(lightViewProj);
        Grow(ref _positions, _vertexCount + n);
        Grow(ref _indices, _indexCount + indexCount);
        for (int i = 0; i < n; i++) _positions[_vertexCount + i] = Vector3.Transform(vertices[i].Position, model);
        ushort offset = (ushort)_vertexCount;
        if (model.GetDeterminant() >= 0f)
            for (int i = 0; i < indexCount; i++) _indices[_indexCount + i] = (ushort)(indices[i] + offset);
        else
            for (int i = 0; i < indexCount; i += 3)
            {
                _indices[_indexCount + i] = (ushort)(indices[i] + offset);
                _indices[_indexCount + i + 1] = (ushort)(indices[i + 2] + offset);
                _indices[_indexCount + i + 2] = (ushort)(indices[i + 1] + offset);
            }
        _vertexCount += n;
        _indexCount += indexCount;
    }

    /// <summary>Draws what was gathered into the bound depth target, with the depth state already set (the program is left in use).</summary>
    public void Flush(in Matrix4x4 lightViewProj)
    {
        if (_indexCount == 0 || !Valid) { _vertexCount = _indexCount = 0; return; }
        _program.Use();
        GlProgram.SetMatrix(_lightViewProj, lightViewProj);
        Upload();
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        Draws++;
        _vertexCount = _indexCount = 0;
    }

    private void Upload()
    {
        if (_vao == 0 || _vertexCount > _vboCapacity || _indexCount > _eboCapacity)
        {
            Release();
            _vboCapacity = _positions.Length;
            _eboCapacity = _indices.Length;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * sizeof(Vector3), true);
            Rlgl.SetVertexAttribute(GlMeshUploader.PositionLocation, 3, Rlgl.FLOAT, false, sizeof(Vector3), 0);
            Rlgl.EnableVertexAttribute(GlMeshUploader.PositionLocation);
            _ebo = Rlgl.LoadVertexBufferElement(null, _eboCapacity * sizeof(ushort), true);
        }
        // Bound first: the index buffer is the vertex array's own binding.
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = _positions) Rlgl.UpdateVertexBuffer(_vbo, p, _vertexCount * sizeof(Vector3), 0);
        fixed (ushort* i = _indices) Rlgl.UpdateVertexBufferElements(_ebo, i, _indexCount * sizeof(ushort), 0);
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        int size = array.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref array, size);
    }

    private void Release()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
    }

    public void Dispose()
    {
        Release();
        _program.Dispose();
    }
}

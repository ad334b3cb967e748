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
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 uLightViewProj;
        void main() { gl_Position = uLightViewProj * vec4(vertexPosition, 1.0); }
        """;

    private readonly GlProgram _program = new(VertexSource, Shaders.DepthFragment, "merged shadow depth");
    private readonly int _lightViewProj;
    private readonly MergedPositions _gathered = new();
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
    /// fit; mirrored ones are wound back (see <see cref="MergedPositions.Add"/>).
    /// </summary>
    public void Add(GpuMesh mesh, in Matrix4x4 model, in Matrix4x4 lightViewProj)
    {
        if (mesh.VertexCount > MergedPositions.MaxVertices) return;
        if (!_gathered.Fits(mesh)) Flush(lightViewProj);
        _gathered.Add(mesh, model);
    }

    /// <summary>Draws what was gathered into the bound depth target, with the depth state already set (the program is left in use).</summary>
    public void Flush(in Matrix4x4 lightViewProj)
    {
        var g = _gathered;
        if (g.IndexCount == 0 || !Valid) { g.Clear(); return; }
        _program.Use();
        GlProgram.SetMatrix(_lightViewProj, lightViewProj);
        Upload();
        Rlgl.DrawVertexArrayElements(0, g.IndexCount, null);
        Rlgl.DisableVertexArray();
        Draws++;
        g.Clear();
    }

    private void Upload()
    {
        var g = _gathered;
        if (_vao == 0 || g.VertexCount > _vboCapacity || g.IndexCount > _eboCapacity)
        {
            Release();
            _vboCapacity = g.Positions.Length;
            _eboCapacity = g.Indices.Length;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * sizeof(Vector3), true);
            Rlgl.SetVertexAttribute(GlMeshUploader.PositionLocation, 3, Rlgl.FLOAT, false, sizeof(Vector3), 0);
            Rlgl.EnableVertexAttribute(GlMeshUploader.PositionLocation);
            _ebo = Rlgl.LoadVertexBufferElement(null, _eboCapacity * sizeof(ushort), true);
        }
        // Bound first: the index buffer is the vertex array's own binding.
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = g.Positions) Rlgl.UpdateVertexBuffer(_vbo, p, g.VertexCount * sizeof(Vector3), 0);
        fixed (ushort* i = g.Indices) Rlgl.UpdateVertexBufferElements(_ebo, i, g.IndexCount * sizeof(ushort), 0);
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

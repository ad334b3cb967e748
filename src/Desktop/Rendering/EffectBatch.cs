using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>What an effect's quad is: a textured sprite of one colour, or a piece of a ribbon whose colour runs along it.</summary>
public enum EffectKind { Sprite, Ribbon }

/// <summary>
/// The blended effects of a camera (particles, line ribbons) gathered as quads into one vertex buffer,
/// sent in one upload and drawn with two small programs, one draw per run of quads of one kind and
/// texture. Through raylib's immediate batch every vertex was several native calls. A sprite's colour
/// is the same at its four corners, so it goes to the pixels uninterpolated: software OpenGL then sets
/// up and shades fewer values per triangle and pixel. Quads keep the order they came in.
/// </summary>
public sealed unsafe class EffectBatch : IDisposable
{
    // 16-bit indices: a draw reaches at most this many vertices.
    private const int MaxQuads = 65535 / 4;
    private const int MaxRuns = 256;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 uViewProj;
        out vec2 fragTexCoord;
        COLOR out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = uViewProj * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SpriteFragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D uTexture;
        out vec4 finalColor;
        void main() { finalColor = texture(uTexture, fragTexCoord) * fragColor; }
        """;

    // Ribbons are untextured (raylib's white texel times the colour was the colour).
    private const string RibbonFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly GlProgram _sprite = new(VertexSource.Replace("COLOR", "flat"), SpriteFragment, "effects sprite");
    private readonly GlProgram _ribbon = new(VertexSource.Replace("COLOR", ""), RibbonFragment, "effects ribbon");
    private readonly int _spriteViewProj, _spriteTexture, _ribbonViewProj;
    // Sized for a full draw from the start: growing it mid-level allocates a large array in play.
    private readonly EffectVertex[] _vertices = new EffectVertex[MaxQuads * 4];
    private readonly (EffectKind Kind, uint Texture, int FirstQuad, int QuadCount)[] _runs = new (EffectKind, uint, int, int)[MaxRuns];
    private int _quadCount, _runCount;
    private Matrix4x4 _viewProj;
    private uint _vao, _vbo, _ebo;

    public EffectBatch()
    {
        _spriteViewProj = _sprite.Valid ? _sprite.Location("uViewProj") : -1;
        _spriteTexture = _sprite.Valid ? _sprite.Location("uTexture") : -1;
        _ribbonViewProj = _ribbon.Valid ? _ribbon.Location("uViewProj") : -1;
    }

    /// <summary>Starts a camera's effects, seen through <paramref name="viewProj"/> (row-vector form).</summary>
    public void Begin(in Matrix4x4 viewProj)
    {
        _viewProj = viewProj;
        _quadCount = _runCount = 0;
    }

    /// <summary>
    /// Room for one quad: the span to write its four corners into, in order around it (a sprite's
    /// four of one colour). What is gathered is drawn first when it would not fit.
    /// </summary>
    public Span<EffectVertex> AddQuad(EffectKind kind, uint texture)
    {
        if (_quadCount == MaxQuads) Flush();
        if (_runCount == 0 || _runs[_runCount - 1].Kind != kind || _runs[_runCount - 1].Texture != texture)
        {
            if (_runCount == MaxRuns) Flush();
            _runs[_runCount++] = (kind, texture, _quadCount, 0);
        }
        _runs[_runCount - 1].QuadCount++;
        return _vertices.AsSpan(4 * _quadCount++, 4);
    }

    /// <summary>Draws what was gathered into the bound target, with the blend and depth state already set.</summary>
    public void Flush()
    {
        if (_quadCount == 0) { _runCount = 0; return; }
        Rlgl.DrawRenderBatchActive();
        Upload();
        Rlgl.ActiveTextureSlot(0);
        GlProgram? inUse = null;
        for (int r = 0; r < _runCount; r++)
        {
            var run = _runs[r];
            var program = run.Kind == EffectKind.Sprite ? _sprite : _ribbon;
            if (!program.Valid) continue;
            if (!ReferenceEquals(program, inUse))
            {
                program.Use();
                inUse = program;
                if (run.Kind == EffectKind.Sprite)
                {
                    GlProgram.SetMatrix(_spriteViewProj, _viewProj);
                    GlProgram.SetInt(_spriteTexture, 0);
                }
                else GlProgram.SetMatrix(_ribbonViewProj, _viewProj);
            }
            if (run.Kind == EffectKind.Sprite) Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayElements(run.FirstQuad * 6, run.QuadCount * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _quadCount = _runCount = 0;
    }

    private void Upload()
    {
        if (_vao == 0)
        {
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _vertices.Length * EffectVertex.Size, true);
            Rlgl.SetVertexAttribute(GlMeshUploader.PositionLocation, 3, Rlgl.FLOAT, false, EffectVertex.Size, 0);
            Rlgl.EnableVertexAttribute(GlMeshUploader.PositionLocation);
            Rlgl.SetVertexAttribute(GlMeshUploader.UvLocation, 2, Rlgl.FLOAT, false, EffectVertex.Size, EffectVertex.TexCoordOffset);
            Rlgl.EnableVertexAttribute(GlMeshUploader.UvLocation);
            Rlgl.SetVertexAttribute(GlMeshUploader.ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, EffectVertex.Size, EffectVertex.ColorOffset);
            Rlgl.EnableVertexAttribute(GlMeshUploader.ColorLocation);
            // Every quad is the same two triangles of its own four corners: the indices never change.
            var indices = new ushort[MaxQuads * 6];
            for (int q = 0; q < MaxQuads; q++)
            {
                int v = 4 * q, i = 6 * q;
                indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
                indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
            }
            fixed (ushort* i = indices) _ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }
        // Bound first: the index buffer is the vertex array's own binding.
        Rlgl.EnableVertexArray(_vao);
        fixed (EffectVertex* v = _vertices) Rlgl.UpdateVertexBuffer(_vbo, v, 4 * _quadCount * EffectVertex.Size, 0);
    }

    public void Dispose()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            _vao = _vbo = _ebo = 0;
        }
        _sprite.Dispose();
        _ribbon.Dispose();
    }
}

using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>Mesh parts as OpenGL vertex arrays with an interleaved vertex buffer and a 16-bit index buffer.</summary>
public sealed unsafe class GlMeshUploader : IMeshUploader
{
    // raylib binds these attribute names to these locations when it links a shader.
    public const uint PositionLocation = 0, UvLocation = 1, NormalLocation = 2, ColorLocation = 3;

    public GpuPart Upload(PackedVertex[] vertices, ushort[] indices)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (PackedVertex* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * PackedVertex.Size, false);
        Rlgl.SetVertexAttribute(PositionLocation, 3, Rlgl.FLOAT, false, PackedVertex.Size, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, Rlgl.FLOAT, false, PackedVertex.Size, PackedVertex.NormalOffset);
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, PackedVertex.Size, PackedVertex.ColorOffset);
        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.SetVertexAttribute(UvLocation, 2, Rlgl.FLOAT, false, PackedVertex.Size, PackedVertex.UvOffset);
        Rlgl.EnableVertexAttribute(UvLocation);
        fixed (ushort* i = indices) ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return new GpuPart(vao, vbo, ebo, indices.Length);
    }

    public void Refresh(GpuPart part, PackedVertex[] vertices, ushort[] indices)
    {
        fixed (PackedVertex* v = vertices) Rlgl.UpdateVertexBuffer(part.VertexBuffer, v, vertices.Length * PackedVertex.Size, 0);
        WriteIndices(part, indices, 0, indices.Length);
    }

    public void WriteIndices(GpuPart part, ushort[] indices, int first, int count)
    {
        // Binding an index buffer rebinds the index buffer of whatever vertex array is bound: the
        // part's own is bound meanwhile, or another mesh would go on drawing with these indices.
        Rlgl.EnableVertexArray(part.Vao);
        fixed (ushort* i = indices) Rlgl.UpdateVertexBufferElements(part.IndexBuffer, i + first, count * sizeof(ushort), first * sizeof(ushort));
        Rlgl.DisableVertexArray();
    }

    public void Release(GpuPart part)
    {
        Rlgl.UnloadVertexArray(part.Vao);
        Rlgl.UnloadVertexBuffer(part.VertexBuffer);
        Rlgl.UnloadVertexBuffer(part.IndexBuffer);
    }
}

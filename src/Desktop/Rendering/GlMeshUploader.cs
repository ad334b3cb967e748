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
        SetVertexLayout();
        fixed (ushort* i = indices) ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return new GpuPart(vao, vbo, ebo, indices.Length);
    }

    /// <summary>Points the bound vertex array's attributes at the bound vertex buffer, laid out as <see cref="PackedVertex"/> (or as told).</summary>
    internal static void SetVertexLayout(int stride = PackedVertex.Size, int normalOffset = PackedVertex.NormalOffset,
        int colorOffset = PackedVertex.ColorOffset, int uvOffset = PackedVertex.UvOffset, bool floatColor = false)
    {
        Rlgl.SetVertexAttribute(PositionLocation, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, Rlgl.FLOAT, false, stride, normalOffset);
        Rlgl.EnableVertexAttribute(NormalLocation);
        if (floatColor) Rlgl.SetVertexAttribute(ColorLocation, 4, Rlgl.FLOAT, false, stride, colorOffset);
        else Rlgl.SetVertexAttribute(ColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, stride, colorOffset);
        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.SetVertexAttribute(UvLocation, 2, Rlgl.FLOAT, false, stride, uvOffset);
        Rlgl.EnableVertexAttribute(UvLocation);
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

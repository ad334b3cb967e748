using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// GPU buffers for a mesh built on this side and written again now and then (a static batch's
/// view): made once with room to spare, then written in place. The window implements it with
/// OpenGL buffers; tests keep what was written.
/// </summary>
public interface IMergedMeshBuffers
{
    /// <summary>Makes a vertex array with room for <paramref name="vertexCapacity"/> vertices and <paramref name="indexCapacity"/> indices.</summary>
    GpuPart Create(int vertexCapacity, int indexCapacity);
    /// <summary>Writes the first <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices into the part's buffers.</summary>
    void Write(GpuPart part, MergedVertex[] vertices, int vertexCount, ushort[] indices, int indexCount);
    void Release(GpuPart part);
}

/// <summary><see cref="IMergedMeshBuffers"/> as OpenGL buffers, with the same attributes as <see cref="GlMeshUploader"/> gives a mesh, laid out as <see cref="MergedVertex"/>.</summary>
public sealed unsafe class GlMergedMeshBuffers : IMergedMeshBuffers
{
    public GpuPart Create(int vertexCapacity, int indexCapacity)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo = Rlgl.LoadVertexBuffer(null, vertexCapacity * MergedVertex.Size, true);
        GlMeshUploader.SetVertexLayout(MergedVertex.Size, MergedVertex.NormalOffset, MergedVertex.ColorOffset, MergedVertex.UvOffset, floatColor: true);
        uint ebo = Rlgl.LoadVertexBufferElement(null, indexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return new GpuPart(vao, vbo, ebo, 0);
    }

    public void Write(GpuPart part, MergedVertex[] vertices, int vertexCount, ushort[] indices, int indexCount)
    {
        if (vertexCount > 0)
            fixed (MergedVertex* v = vertices) Rlgl.UpdateVertexBuffer(part.VertexBuffer, v, vertexCount * MergedVertex.Size, 0);
        if (indexCount <= 0) return;
        // The index buffer is bound through the part's own vertex array (see GlMeshUploader.WriteIndices).
        Rlgl.EnableVertexArray(part.Vao);
        fixed (ushort* i = indices) Rlgl.UpdateVertexBufferElements(part.IndexBuffer, i, indexCount * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    public void Release(GpuPart part)
    {
        Rlgl.UnloadVertexArray(part.Vao);
        Rlgl.UnloadVertexBuffer(part.VertexBuffer);
        Rlgl.UnloadVertexBuffer(part.IndexBuffer);
    }
}

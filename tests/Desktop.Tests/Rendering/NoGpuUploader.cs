using Chiselwork.Desktop.Rendering;

namespace Chiselwork.Desktop.Tests;

/// <summary>A mesh uploader with no GPU behind it: each upload gets a part of its own, and is counted.</summary>
internal sealed class NoGpuUploader : IMeshUploader
{
    private uint _next = 1;
    public int Uploads;
    public GpuPart Upload(PackedVertex[] vertices, ushort[] indices) { Uploads++; return new GpuPart(_next++, 0, 0, indices.Length); }
    public void Refresh(GpuPart part, PackedVertex[] vertices, ushort[] indices) { }
    public void WriteIndices(GpuPart part, ushort[] indices, int first, int count) { }
    public void Release(GpuPart part) { }
}

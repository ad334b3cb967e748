using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// What one instance of a batched mesh carries to the GPU: its model matrix and its colour.
/// The matrix is stored as System.Numerics holds it (rows of the row-vector form), which is
/// exactly the column-major layout GLSL expects of the column-vector form.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;

    public const int Size = 80;
    public const int ColorOffset = 64;
}

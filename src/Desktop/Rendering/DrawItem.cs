namespace Chiselwork.Desktop.Rendering;

/// <summary>One mesh to draw this frame, with what sorting needs.</summary>
public struct DrawItem
{
    public GpuMesh Mesh;
    public Material Material;
    public Matrix4x4 Model;
    public bool ReceiveShadows;
    public int Queue;
    /// <summary>Squared distance from the camera to the bounds' centre.</summary>
    public float Distance;
}

/// <summary>Opaque queue order: lower queue first, then near to far (the depth test rejects hidden pixels early).</summary>
public sealed class OpaqueOrder : IComparer<DrawItem>
{
    public static readonly OpaqueOrder Instance = new();
    public int Compare(DrawItem a, DrawItem b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Distance.CompareTo(b.Distance);
}

/// <summary>Blended queue order: lower queue first, then far to near, so nearer surfaces blend over farther ones.</summary>
public sealed class TransparentOrder : IComparer<DrawItem>
{
    public static readonly TransparentOrder Instance = new();
    public int Compare(DrawItem a, DrawItem b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance);
}

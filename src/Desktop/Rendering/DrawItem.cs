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

/// <summary>The orders draw lists are sorted in (kept as delegates made once: sorting allocates nothing).</summary>
public static class DrawOrder
{
    /// <summary>Lower queue first, then near to far (the depth test rejects hidden pixels early).</summary>
    public static readonly Comparison<DrawItem> Opaque = (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : a.Distance.CompareTo(b.Distance);

    /// <summary>Lower queue first, then far to near, so nearer surfaces blend over farther ones.</summary>
    public static readonly Comparison<DrawItem> Transparent = (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance);
}

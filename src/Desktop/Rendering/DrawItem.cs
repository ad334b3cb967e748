namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// What decides whether two draws can share one instanced call: the mesh, the material's look
/// apart from its colour (colour travels per instance, so pieces with their own tints still
/// batch), whether shadows fall on it, and whether its transform is mirrored (which flips the
/// winding the face culling must keep), and for a mesh with flat faces, which of them face the
/// camera (see <see cref="FaceClusters"/>) and whether it is small enough on screen to be lit per
/// vertex whatever its look (see <see cref="PerVertexLight"/>).
/// </summary>
public readonly struct BatchKey : IEquatable<BatchKey>
{
    public readonly GpuMesh Mesh;
    public readonly uint Texture;
    public readonly float Smoothness;
    public readonly float Metallic;
    public readonly bool Lit;
    public readonly bool ReceiveShadows;
    public readonly bool Mirrored;
    public readonly int Queue;
    /// <summary>The faces of the mesh drawn, as a <see cref="FaceClusters"/> mask; 0 for all of it.</summary>
    public readonly int FaceMask;
    /// <summary>Lit per vertex although its look would be lit per pixel: the two would not differ by a level.</summary>
    public readonly bool LitPerVertex;

    public BatchKey(GpuMesh mesh, uint texture, float smoothness, float metallic, bool lit, bool receiveShadows, bool mirrored, int queue, int faceMask = 0, bool litPerVertex = false)
    {
        Mesh = mesh; Texture = texture; Smoothness = smoothness; Metallic = metallic;
        Lit = lit; ReceiveShadows = receiveShadows; Mirrored = mirrored; Queue = queue; FaceMask = faceMask; LitPerVertex = litPerVertex;
    }

    /// <summary>A key for a depth-only pass: the mesh, and whether its transform is mirrored (it decides which faces are culled).</summary>
    public static BatchKey DepthOnly(GpuMesh mesh, bool mirrored) => new(mesh, 0, 0f, 0f, false, false, mirrored, 0);

    public bool Equals(BatchKey o) =>
        ReferenceEquals(Mesh, o.Mesh) && Texture == o.Texture && Smoothness.Equals(o.Smoothness) && Metallic.Equals(o.Metallic)
        && Lit == o.Lit && ReceiveShadows == o.ReceiveShadows && Mirrored == o.Mirrored && Queue == o.Queue && FaceMask == o.FaceMask && LitPerVertex == o.LitPerVertex;

    public override bool Equals(object? obj) => obj is BatchKey k && Equals(k);

    public override int GetHashCode() =>
        HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh), Texture, Smoothness, Metallic, Lit, ReceiveShadows, Mirrored, HashCode.Combine(Queue, FaceMask, LitPerVertex));
}

/// <summary>One mesh to draw this frame, with what batching and sorting need.</summary>
public struct DrawItem
{
    public BatchKey Key;
    public Matrix4x4 Model;
    public Vector4 Color;
    /// <summary>Squared distance from the camera to the bounds' centre.</summary>
    public float Distance;
}

/// <summary>
/// The orders draw lists are sorted in, lower queue first in both: opaque near to far (the depth
/// test rejects hidden pixels early), blended far to near (nearer surfaces blend over farther ones).
/// </summary>
public enum DrawOrder { Opaque, Transparent }

namespace Chiselwork.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>World position of the hit.</summary>
    public Vector3 point;
    /// <summary>Unit surface normal at the hit, facing the ray's origin side.</summary>
    public Vector3 normal;
    /// <summary>Distance from the ray's origin.</summary>
    public float distance;
    /// <summary>The collider that was hit.</summary>
    public Collider collider;
    /// <summary>For a mesh collider, the index of the triangle hit; otherwise -1.</summary>
    public int triangleIndex;

    /// <summary>The body the hit collider belongs to, or null for a static collider.</summary>
    public readonly Body? body => collider?.Body;
    /// <summary>The hit body's transform, or the collider's own when it has no body.</summary>
    public readonly Transform? transform => collider is null ? null : collider.Body?.transform ?? collider.transform;

    public override readonly string ToString() => $"Hit {collider?.name} at {point}, distance {distance}";
}

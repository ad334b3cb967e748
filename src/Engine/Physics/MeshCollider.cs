namespace Chiselwork.Engine;

/// <summary>
/// A static triangle-mesh collider for detailed shapes (ray casts, contacts with moving bodies). It is
/// always static: it follows its transform and never belongs to a body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;

    /// <summary>The triangles of the collider (local space).</summary>
    public Mesh? sharedMesh { get => _sharedMesh; set { if (!ReferenceEquals(_sharedMesh, value)) { _sharedMesh = value; GeometryChanged(); } } }

    /// <summary>Always false: a triangle mesh is not convex (use a <see cref="ConvexCollider"/> for that).</summary>
    public bool convex => false;

    internal override bool CanAttachToBody => false;

    internal override int SourceVersion => _sharedMesh?.version ?? 0;

    internal override ShapeProto? BuildProto(PhysicsWorld? cache, Vector3 scale)
    {
        if (_sharedMesh is null || _sharedMesh.triangleCount == 0)
        {
            Log.Error($"MeshCollider on '{name}': {(_sharedMesh is null ? "no mesh" : $"mesh '{_sharedMesh.name}' has no triangles")}; it takes part in nothing");
            return null;
        }
        return cache is not null ? cache.TrianglesFromMesh(_sharedMesh, scale) : ShapeProto.ForTriangles(_sharedMesh, scale);
    }
}

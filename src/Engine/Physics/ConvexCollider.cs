namespace Chiselwork.Engine;

/// <summary>
/// A convex collider: the convex hull of a mesh's vertices or of a point list (local space). Hulls built
/// from a mesh are shared by every collider that uses the same mesh at the same scale.
/// </summary>
public sealed class ConvexCollider : Collider
{
    private Mesh? _mesh;
    private Vector3[]? _points;

    /// <summary>The mesh whose vertices span the hull (used when set; otherwise <see cref="points"/>).</summary>
    public Mesh? mesh { get => _mesh; set { if (!ReferenceEquals(_mesh, value)) { _mesh = value; GeometryChanged(); } } }

    /// <summary>Points in local space whose hull is the shape (when no mesh is set). Assign again after changing the array.</summary>
    public Vector3[]? points { get => _points; set { _points = value; GeometryChanged(); } }

    internal override int SourceVersion => _mesh?.Version ?? 0;

    internal override ShapeProto? BuildProto(PhysicsWorld? cache, Vector3 scale)
    {
        if (_mesh is not null)
        {
            if (_mesh.vertexCount < 4)
            {
                Log.Error($"ConvexCollider on '{name}': mesh '{_mesh.name}' has {_mesh.vertexCount} vertices, a hull needs at least 4; it takes part in nothing");
                return null;
            }
            return cache is not null ? cache.ConvexFromMesh(_mesh, scale) : ShapeProto.ForPoints(_mesh.vertices, scale);
        }
        if (_points is null || _points.Length < 4)
        {
            Log.Error($"ConvexCollider on '{name}': {(_points?.Length ?? 0)} points, a hull needs at least 4 (or a mesh); it takes part in nothing");
            return null;
        }
        return ShapeProto.ForPoints(_points, scale);
    }
}

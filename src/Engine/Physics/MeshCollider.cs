namespace Chiselwork.Engine;

/// <summary>
/// A triangle-mesh collider for detailed shapes (ray casts, contacts with moving bodies). A triangle
/// mesh is always static: it follows its transform and never belongs to a body. With
/// <see cref="convex"/> set it is the hull of the mesh's vertices instead, which a body may carry.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;
    private bool _convex;

    /// <summary>The triangles of the collider (local space).</summary>
    public Mesh? sharedMesh { get => _sharedMesh; set { if (!ReferenceEquals(_sharedMesh, value)) { _sharedMesh = value; GeometryChanged(); } } }

    /// <summary>Whether the collider is the convex hull of the mesh rather than its triangles.</summary>
    public bool convex { get => _convex; set { if (_convex != value) { _convex = value; GeometryChanged(); } } }

    internal override bool CanAttachToBody => _convex;

    internal override int SourceVersion => _sharedMesh?.Version ?? 0;

    internal override ShapeProto? BuildProto(PhysicsWorld? cache, Vector3 scale)
    {
        var mesh = _sharedMesh;
        if (mesh is null || (_convex ? mesh.vertexCount < 4 : mesh.triangleCount == 0))
        {
            string what = mesh is null ? "no mesh" : _convex ? $"mesh '{mesh.name}' has {mesh.vertexCount} vertices, a hull needs at least 4" : $"mesh '{mesh.name}' has no triangles";
            Log.Error($"MeshCollider on '{name}': {what}; it takes part in nothing");
            return null;
        }
        if (_convex) return cache is not null ? cache.ConvexFromMesh(mesh, scale) : ShapeProto.ForPoints(mesh.vertices, scale);
        return cache is not null ? cache.TrianglesFromMesh(mesh, scale) : ShapeProto.ForTriangles(mesh, scale);
    }
}

using Jitter2.Collision.Shapes;

namespace Chiselwork.Engine;

/// <summary>A box collider of <see cref="size"/> around <see cref="center"/> in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 center { get => _center; set { if (_center != value) { _center = value; GeometryChanged(); } } }

    /// <summary>Full size of the box along the local axes (before the transform's scale).</summary>
    public Vector3 size { get => _size; set { if (_size != value) { _size = value; GeometryChanged(); } } }

    internal override ShapeProto? BuildProto(PhysicsWorld? cache, Vector3 scale)
    {
        var full = Vector3.Abs(_size * scale);
        if (!(full.X > 0f && full.Y > 0f && full.Z > 0f) || !float.IsFinite(full.X + full.Y + full.Z))
        {
            Log.Error($"BoxCollider on '{name}': size {_size} at scale {scale} is not a solid box; it takes part in nothing");
            return null;
        }
        return ShapeProto.ForBox(full, _center * scale);
    }
}

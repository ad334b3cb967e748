namespace Chiselwork.Engine;

/// <summary>A sphere collider of <see cref="radius"/> around <see cref="center"/>; the largest axis of the scale applies to the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 center { get => _center; set { if (_center != value) { _center = value; GeometryChanged(); } } }

    /// <summary>Radius before the transform's scale.</summary>
    public float radius { get => _radius; set { if (_radius != value) { _radius = value; GeometryChanged(); } } }

    internal override ShapeProto? BuildProto(PhysicsWorld? cache, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        if (!(r > 0f) || !float.IsFinite(r))
        {
            Log.Error($"SphereCollider on '{name}': radius {_radius} at scale {scale} is not a solid sphere; it takes part in nothing");
            return null;
        }
        return ShapeProto.ForSphere(r, _center * scale);
    }
}

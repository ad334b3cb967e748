using Jitter2.Dynamics;
using Jitter2.Collision.Shapes;

namespace Chiselwork.Engine;

/// <summary>
/// Base of the physics shapes attached to scene objects. A collider belongs to the nearest enabled
/// <see cref="Body"/> on its object or an ancestor; without one it is static and follows its transform.
/// The transform's scale applies to the shape. A disabled collider takes part in nothing.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    [NotCloned] internal PhysicsWorld? _world;
    [NotCloned] internal int _id;
    [NotCloned] internal bool _inWorld;
    [NotCloned] internal bool _queued;
    [NotCloned] internal Body? _body;
    [NotCloned] internal RigidBody? _staticRb;
    [NotCloned] internal int _staticSlot = -1;
    [NotCloned] internal RigidBodyShape[] _shapes = Array.Empty<RigidBodyShape>();
    [NotCloned] internal int _pushedVersion = -1;
    [NotCloned] internal int _movedStep = -1;
    [NotCloned] internal Vector3 _relPosition;
    [NotCloned] internal Quaternion _relRotation = Quaternion.Identity;
    [NotCloned] internal int _geometryVersion;
    [NotCloned] internal ShapeProto? _proto;
    [NotCloned] internal Vector3 _protoScale;
    [NotCloned] internal int _protoGeometry = -1;
    [NotCloned] internal int _protoSourceVersion = -1;
    [NotCloned] internal bool _protoFailed;
    // Whether a behaviour here (or on the body's object) listens for contacts, stamped by component counts.
    // The object's layer as the broad phase last read it (-1: not read yet, ask the object).
    [NotCloned] internal int _pairLayer = -1;
    [NotCloned] internal bool _reports;
    [NotCloned] internal bool _isTriggerCached;
    [NotCloned] internal int _reportStampOwn = -1;
    [NotCloned] internal int _reportStampBody = -1;

    /// <summary>A trigger reports overlaps and takes no contact response.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _world?.ColliderChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Body? attachedBody
    {
        get
        {
            if (_inWorld) return _body;
            return PhysicsWorld.FindBodyFor(this);
        }
    }

    /// <summary>The collider's axis-aligned box in world space.</summary>
    public Bounds bounds
    {
        get
        {
            var proto = GetProto();
            var t = transform;
            if (proto is null) return new Bounds(t.position, Vector3.Zero);
            var lb = proto.LocalBounds;
            var rot = t.rotation;
            var pos = t.position;
            var c = pos + Vector3.Transform(lb.center, rot);
            // Extents of a rotated box: |R| * e.
            var m = Matrix4x4.CreateFromQuaternion(rot);
            var e = lb.extents;
            var ext = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(c, ext * 2f);
        }
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) => PhysicsWorld.Current.RaycastCollider(this, ray, out hit, maxDistance);

    protected internal sealed override void OnEnable() => PhysicsWorld.Current.AddCollider(this);

    protected internal sealed override void OnDisable() => _world?.RemoveCollider(this);

    /// <summary>Call after changing the collider's geometry so the world rebuilds its shape.</summary>
    internal void GeometryChanged()
    {
        _geometryVersion++;
        _world?.ColliderChanged(this);
    }

    // Mesh colliders are always static, whatever body is above them.
    internal virtual bool CanAttachToBody => true;

    // The version of outside data the shape is built from (a mesh), or 0.
    internal virtual int SourceVersion => 0;

    // Builds the shape for the given world scale, centred on its centre of mass. Null when there is nothing to build.
    internal abstract ShapeProto? BuildProto(PhysicsWorld? cache, Vector3 scale);

    /// <summary>The shape for the transform's current scale (rebuilt when scale or geometry changed); null when it cannot be built.</summary>
    internal ShapeProto? GetProto()
    {
        var scale = transform.lossyScale;
        int source = SourceVersion;
        if (_protoGeometry == _geometryVersion && _protoScale == scale && _protoSourceVersion == source)
            return _protoFailed ? null : _proto;
        _protoGeometry = _geometryVersion;
        _protoScale = scale;
        _protoSourceVersion = source;
        try
        {
            _proto = BuildProto(_world ?? Runtime.Current.FindSystem<PhysicsWorld>(), scale);
            _protoFailed = _proto is null;
        }
        catch (Exception e)
        {
            _proto = null;
            _protoFailed = true;
            Log.Error($"{GetType().Name} on '{name}': cannot build its shape ({e.Message}); it takes part in nothing");
        }
        return _proto;
    }
}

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

    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal int Id;
    [NotCloned] internal bool InWorld;
    [NotCloned] internal bool Queued;
    [NotCloned] internal Body? Body;
    [NotCloned] internal RigidBody? StaticBody;
    [NotCloned] internal int StaticSlot = -1;
    [NotCloned] internal RigidBodyShape[] Shapes = Array.Empty<RigidBodyShape>();
    /// <summary>A big static mesh's shapes still to come into the world (see PhysicsWorld.StaticShapesPerPass), or null.</summary>
    [NotCloned] internal ShapeProto? ArrivingProto;
    [NotCloned] internal int PushedVersion = -1;
    [NotCloned] internal int MovedStep = -1;
    [NotCloned] internal Vector3 RelativePosition;
    [NotCloned] internal Quaternion RelativeRotation = Quaternion.Identity;
    [NotCloned] internal int GeometryVersion;
    [NotCloned] internal ShapeProto? Proto;
    [NotCloned] internal Vector3 ProtoScale;
    [NotCloned] internal int ProtoGeometry = -1;
    [NotCloned] internal int ProtoSourceVersion = -1;
    [NotCloned] internal bool ProtoFailed;
    // Whether a behaviour here (or on the body's object) listens for contacts, stamped by component counts.
    // The object's layer as the broad phase last read it (-1: not read yet, ask the object).
    [NotCloned] internal int CachedPairLayer = -1;
    [NotCloned] internal bool Reports;
    [NotCloned] internal bool IsTriggerCached;
    [NotCloned] internal int ReportStampOwn = -1;
    [NotCloned] internal int ReportStampBody = -1;
    // Waiting for the physics to read its flags again (see PhysicsWorld.BeginRecording).
    [NotCloned] internal bool FlagsQueued;

    /// <summary>A trigger reports overlaps and takes no contact response.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.ColliderChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Body? attachedBody
    {
        get
        {
            if (InWorld) return Body;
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

    protected internal sealed override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Call after changing the collider's geometry so the world rebuilds its shape.</summary>
    internal void GeometryChanged()
    {
        GeometryVersion++;
        World?.ColliderChanged(this);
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
        if (ProtoGeometry == GeometryVersion && ProtoScale == scale && ProtoSourceVersion == source)
            return ProtoFailed ? null : Proto;
        ProtoGeometry = GeometryVersion;
        ProtoScale = scale;
        ProtoSourceVersion = source;
        try
        {
            Proto = BuildProto(World ?? Runtime.Current.FindSystem<PhysicsWorld>(), scale);
            ProtoFailed = Proto is null;
        }
        catch (Exception e)
        {
            Proto = null;
            ProtoFailed = true;
            Log.Error($"{GetType().Name} on '{name}': cannot build its shape ({e.Message}); it takes part in nothing");
        }
        return Proto;
    }
}

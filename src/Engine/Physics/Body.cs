using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Chiselwork.Engine;

/// <summary>
/// A rigid body: puts its object under physics together with the colliders on the object and its
/// children. Dynamic bodies are moved by the simulation; kinematic ones follow their transform.
/// </summary>
public sealed class Body : Behaviour
{
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.6f;
    private float _bounciness;
    private bool _continuousCollision;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [NotCloned] internal PhysicsWorld? World;
    [NotCloned] internal RigidBody? RigidBody;
    [NotCloned] internal int Slot = -1;
    [NotCloned] internal bool Queued;
    [NotCloned] internal bool ShapesDirty;
    [NotCloned] internal readonly List<Collider> Colliders = new(1);
    [NotCloned] internal Vector3 CenterOfMass;
    [NotCloned] internal bool IsCompound;
    [NotCloned] internal bool InCompoundList;
    // Waiting in the physics' list of bodies whose transform moved since their pose was last pushed.
    [NotCloned] internal bool PoseQueued;
    [NotCloned] internal int PushedVersion = -1;
    [NotCloned] internal Vector3 PendingVelocity;
    [NotCloned] internal Vector3 PendingAngular;
    [NotCloned] internal bool HasPending;
    [NotCloned] internal bool WasActive;
    [NotCloned] internal bool HasMoveTarget;
    [NotCloned] internal Vector3 MoveTargetPosition;
    [NotCloned] internal Quaternion MoveTargetRotation;
    [NotCloned] internal bool KinematicMoving;
    // The one collider and shape of a body made of a single shape (most are), for quick lookups from the simulation.
    [NotCloned] internal Collider? SingleCollider;
    [NotCloned] internal Jitter2.Collision.Shapes.RigidBodyShape? SingleShape;
    // The layer all of the body's colliders are on, as the broad phase last read it (-1: not read yet, or mixed).
    [NotCloned] internal int CachedPairLayer = -1;

    /// <summary>A kinematic body is moved by the game (its transform), not by forces; switching keeps the pose.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.MotionChanged(this);
        }
    }

    internal void TransformMoved()
    {
        if (PoseQueued || World is null || RigidBody is null) return;
        PoseQueued = true;
        World.QueuePose(this);
    }

    /// <summary>Mass in kilograms (default 1); must be positive.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Body on '{name}': mass {value} must be a positive number; keeping {_mass}");
                return;
            }
            if (_mass == value) return;
            _mass = value;
            RigidBody?.SetMassInertia(value);
        }
    }

    /// <summary>Whether gravity pulls this body.</summary>
    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (RigidBody is not null) RigidBody.AffectedByGravity = value; }
    }

    /// <summary>Linear drag: the velocity loses about drag × velocity per second (0 = none).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag, like <see cref="drag"/> for rotation (default 0.05).</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Friction of this body's contacts (0 = ice).</summary>
    public float friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); if (RigidBody is not null) RigidBody.Friction = _friction; }
    }

    /// <summary>Bounciness of this body's contacts, 0..1.</summary>
    public float bounciness
    {
        get => _bounciness;
        set { _bounciness = Mathf.Clamp01(value); if (RigidBody is not null) RigidBody.Restitution = _bounciness; }
    }

    /// <summary>Sweeps fast motion so that the body does not tunnel through thin colliders (costs more).</summary>
    public bool continuousCollision
    {
        get => _continuousCollision;
        set { _continuousCollision = value; if (RigidBody is not null) RigidBody.EnableCcd = value; }
    }

    /// <summary>Linear velocity in world space (zero for a kinematic body).</summary>
    public Vector3 velocity
    {
        get
        {
            if (RigidBody is null) return _velocity;
            return _isKinematic ? Vector3.Zero : (Vector3)RigidBody.Velocity;
        }
        set
        {
            _velocity = value;
            if (RigidBody is not null && !_isKinematic)
            {
                RigidBody.Velocity = value;
                RigidBody.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world space (zero for a kinematic body).</summary>
    public Vector3 angularVelocity
    {
        get
        {
            if (RigidBody is null) return _angularVelocity;
            return _isKinematic ? Vector3.Zero : (Vector3)RigidBody.AngularVelocity;
        }
        set
        {
            _angularVelocity = value;
            if (RigidBody is not null && !_isKinematic)
            {
                RigidBody.AngularVelocity = value;
                RigidBody.SetActivationState(true);
            }
        }
    }

    /// <summary>World position of the body (its transform's). Setting it moves the body there at once.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>World rotation of the body (its transform's). Setting it turns the body at once.</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => transform.position + Vector3.Transform(CenterOfMass, transform.rotation);

    /// <summary>Adds a force, acceleration, impulse or velocity change at the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z))
        {
            Log.Error($"Body on '{name}': AddForce({force}) is not finite; ignored");
            return;
        }
        var rb = Live();
        if (rb is null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: QueueVelocity(force / _mass * Time.fixedDeltaTime, Vector3.Zero); break;
            case ForceMode.Acceleration: QueueVelocity(force * Time.fixedDeltaTime, Vector3.Zero); break;
            case ForceMode.Impulse: rb.Velocity = (Vector3)rb.Velocity + force / _mass; rb.SetActivationState(true); break;
            default: rb.Velocity = (Vector3)rb.Velocity + force; rb.SetActivationState(true); break;
        }
    }

    /// <summary>Adds a torque (world space) in one of the force modes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(torque.X + torque.Y + torque.Z))
        {
            Log.Error($"Body on '{name}': AddTorque({torque}) is not finite; ignored");
            return;
        }
        var rb = Live();
        if (rb is null || _isKinematic) return;
        JVector t = torque;
        Vector3 perInertia = JVector.Transform(t, rb.Data.InverseInertiaWorld);
        switch (mode)
        {
            case ForceMode.Force: QueueVelocity(Vector3.Zero, perInertia * Time.fixedDeltaTime); break;
            case ForceMode.Acceleration: QueueVelocity(Vector3.Zero, torque * Time.fixedDeltaTime); break;
            case ForceMode.Impulse: rb.AngularVelocity = (Vector3)rb.AngularVelocity + perInertia; rb.SetActivationState(true); break;
            default: rb.AngularVelocity = (Vector3)rb.AngularVelocity + torque; rb.SetActivationState(true); break;
        }
    }

    /// <summary>Adds a force at a world position: the part off the centre of mass turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPosition - worldCenterOfMass, force), mode);
    }

    /// <summary>Moves the body to a position during the next fixed step (a kinematic body pushes what is in its way).</summary>
    public void MovePosition(Vector3 position)
    {
        var rot = HasMoveTarget ? MoveTargetRotation : transform.rotation;
        SetMoveTarget(position, rot);
    }

    /// <summary>Turns the body to a rotation during the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        var pos = HasMoveTarget ? MoveTargetPosition : transform.position;
        SetMoveTarget(pos, Quaternion.Normalize(rotation));
    }

    /// <summary>True while the simulation has put this (dynamic) body to sleep because it came to rest.</summary>
    public bool IsSleeping() => RigidBody is not null && !_isKinematic && !RigidBody.IsActive;

    /// <summary>Puts the body to sleep at the next step; it wakes when touched or pushed.</summary>
    public void Sleep()
    {
        if (RigidBody is null || _isKinematic) return;
        RigidBody.Velocity = JVector.Zero;
        RigidBody.AngularVelocity = JVector.Zero;
        RigidBody.SetActivationState(false);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => RigidBody?.SetActivationState(true);

    protected internal sealed override void OnEnable() => PhysicsWorld.Current.AddBody(this);

    protected internal sealed override void OnDisable() => World?.RemoveBody(this);

    // The simulation body, making pending registrations real first; null while not in the world.
    private RigidBody? Live()
    {
        if (RigidBody is null && Queued) World?.Sync();
        return RigidBody;
    }

    private void QueueVelocity(Vector3 linear, Vector3 angular)
    {
        PendingVelocity += linear;
        PendingAngular += angular;
        if (!HasPending)
        {
            HasPending = true;
            World?.QueuePending(this);
        }
    }

    private void SetMoveTarget(Vector3 position, Quaternion rotation)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z))
        {
            Log.Error($"Body on '{name}': move target {position} is not finite; ignored");
            return;
        }
        if (_isKinematic)
        {
            MoveTargetPosition = position;
            MoveTargetRotation = rotation;
            if (!HasMoveTarget)
            {
                HasMoveTarget = true;
                World?.QueueMove(this);
            }
        }
        else
        {
            transform.SetPositionAndRotation(position, rotation);
        }
    }

    internal void ApplySettings(RigidBody rb)
    {
        rb.AffectedByGravity = _useGravity;
        rb.Friction = _friction;
        rb.Restitution = _bounciness;
        rb.EnableCcd = _continuousCollision;
        ApplyDamping();
    }

    private void ApplyDamping()
    {
        if (RigidBody is null) return;
        float dt = Time.fixedDeltaTime;
        float lin = 1f - 1f / (1f + _drag * dt);
        float ang = 1f - 1f / (1f + _angularDrag * dt);
        RigidBody.Damping = (Mathf.Clamp01(lin), Mathf.Clamp01(ang));
    }

    internal Vector3 InitialVelocity => _velocity;
    internal Vector3 InitialAngularVelocity => _angularVelocity;
}

namespace Chiselwork.Engine;

/// <summary>
/// A component with a lifecycle: Awake once when it first exists on an active object, OnEnable and
/// OnDisable as it becomes active and inactive, Start before its first Update, then the frame
/// callbacks; OnDestroy when it goes (only if it ever woke).
/// </summary>
public abstract class Behaviour : Component
{
    // The raw flag behind enabled: setting it sends no OnEnable or OnDisable.
    internal bool InternalEnabled = true;
    [NotCloned] internal bool Awoken;
    [NotCloned] internal bool Started;
    [NotCloned] internal bool IsEnabledState;
    [NotCloned] internal bool StartQueued;
    [NotCloned] internal BehaviourTraits Traits = null!;

    /// <summary>An enabled behaviour on an active object receives its frame callbacks.</summary>
    public bool enabled
    {
        get => InternalEnabled;
        set
        {
            if (InternalEnabled == value) return;
            InternalEnabled = value;
            if (IsDestroyed || !Awoken || !Owner.InternalActiveInHierarchy) return;
            if (value) Runtime.Current.EnableBehaviour(this);
            else Runtime.Current.DisableBehaviour(this);
        }
    }

    /// <summary>Enabled, awake, and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => InternalEnabled && Awoken && !IsDestroyed && Owner.InternalActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>Called when this object's parent changes.</summary>
    protected internal virtual void OnTransformParentChanged() { }
    /// <summary>Called when a child is added to, removed from or reordered under this object.</summary>
    protected internal virtual void OnTransformChildrenChanged() { }
    /// <summary>Called when this UI object's rectangle changes size (the screen or a parent resized).</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }
    /// <summary>Called on the behaviours of a canvas's object when the canvas is enabled, moves in the hierarchy or its screen changes.</summary>
    protected internal virtual void OnCanvasHierarchyChanged() { }

    /// <summary>Starts a timed routine owned by this behaviour; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Current.Routines.Start(this, body);

    /// <summary>Stops a routine started on this behaviour (null is ignored).</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops the routine running the given enumerator on this behaviour.</summary>
    public void StopRoutine(IEnumerator? body)
    {
        if (body is not null) Runtime.Current.Routines.StopBody(this, body);
    }

    /// <summary>Stops every routine owned by this behaviour.</summary>
    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);
}

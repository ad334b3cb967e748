namespace Chiselwork.Engine;

/// <summary>Which frame a rotation or translation is expressed in.</summary>
public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy (parent and
/// ordered children). World values are derived from the chain of parents and cached.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    // Engine state behind the public hierarchy and pose: an Internal<Name> member is the raw value of the
    // public <name>, read and written without its bookkeeping (dirty flags, versions, re-parenting).
    [NotCloned] internal Transform? InternalParent;
    [NotCloned] internal readonly List<Transform> Children = new();
    internal Vector3 InternalLocalPosition;
    internal Quaternion InternalLocalRotation = Quaternion.Identity;
    internal Vector3 InternalLocalScale = Vector3.One;

    [NotCloned] private bool _worldDirty = true;
    [NotCloned] private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    [NotCloned] private Quaternion _worldRotation = Quaternion.Identity;

    private static int s_hierarchyVersion;

    /// <summary>Changes whenever any parent, child order or object set changes anywhere (for layout caches).</summary>
    public static int HierarchyVersion => s_hierarchyVersion;
    internal static void BumpHierarchyVersion() => s_hierarchyVersion++;

    /// <summary>Changes whenever this transform or an ancestor moves.</summary>
    [NotCloned] public int Version;

    // The rigid body on this object, told of every move so that the physics pushes only what moved.
    [NotCloned] internal Body? PhysicsBody;

    // ---- Hierarchy ------------------------------------------------------------------------------

    public Transform? parent
    {
        get => InternalParent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.InternalParent is not null) t = t.InternalParent;
            return t;
        }
    }

    public int childCount => Children.Count;

    public Transform GetChild(int index) => Children[index];

    public IEnumerator<Transform> GetEnumerator() => Children.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => Children.GetEnumerator();

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: to the root of its scene).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (IsDestroyed) return;
        if (newParent is not null && newParent.IsDestroyed) newParent = null;
        if (newParent == InternalParent) return;
        for (var p = newParent; p is not null; p = p.InternalParent)
        {
            if (p == this)
            {
                Log.Error($"Cannot parent '{name}' under its own descendant '{newParent!.name}'");
                return;
            }
        }
        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        var so = Owner;
        var oldParent = InternalParent;
        if (oldParent is not null) oldParent.Children.Remove(this);
        else so.InternalScene?.Roots.Remove(so);

        InternalParent = newParent;
        if (newParent is not null)
        {
            newParent.Children.Add(this);
            var newScene = newParent.Owner.InternalScene;
            if (so.InternalScene != newScene) SetSceneRecursive(so, newScene);
        }
        else
        {
            if (so.InternalScene is null || !so.InternalScene.isLoaded) SetSceneRecursive(so, Runtime.Current.Scenes.CreationScene);
            so.InternalScene!.Roots.Add(so);
        }

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            InternalLocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            OnParentChangedKeepingWorld();
        }
        MarkDirty();
        BumpHierarchyVersion();

        oldParent?.OnChildrenChangedInternal();
        newParent?.OnChildrenChangedInternal();
        NotifyParentChanged();
        so.RefreshActivation();
    }

    // A re-parent kept the world placement; subclasses that measure their local position against the
    // parent (UI rectangles) take the new parent as their baseline.
    internal virtual void OnParentChangedKeepingWorld() { }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private static void SetSceneRecursive(SceneObject so, Scene? scene)
    {
        so.InternalScene = scene;
        foreach (var c in so.InternalTransform.Children) SetSceneRecursive(c.Owner, scene);
    }

    internal void OnChildrenChangedInternal()
    {
        var comps = Owner.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Awoken && !b.IsDestroyed) Runtime.Current.SafeCall(b, static x => x.OnTransformChildrenChanged());
    }

    private void NotifyParentChanged()
    {
        var comps = Owner.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Awoken && !b.IsDestroyed) Runtime.Current.SafeCall(b, static x => x.OnTransformParentChanged());
        for (int i = 0; i < Children.Count; i++) Children[i].NotifyParentChanged();
    }

    public int GetSiblingIndex()
    {
        if (InternalParent is not null) return InternalParent.Children.IndexOf(this);
        return Owner.InternalScene?.Roots.IndexOf(Owner) ?? 0;
    }

    /// <summary>Moves this transform to a position among its siblings (clamped to the list).</summary>
    public void SetSiblingIndex(int index)
    {
        if (InternalParent is not null)
        {
            var list = InternalParent.Children;
            int old = list.IndexOf(this);
            index = Math.Clamp(index, 0, list.Count - 1);
            if (old == index) return;
            list.RemoveAt(old);
            list.Insert(index, this);
            BumpHierarchyVersion();
            InternalParent.OnChildrenChangedInternal();
        }
        else if (Owner.InternalScene is not null)
        {
            var list = Owner.InternalScene.Roots;
            int old = list.IndexOf(Owner);
            if (old < 0) return;
            index = Math.Clamp(index, 0, list.Count - 1);
            if (old == index) return;
            list.RemoveAt(old);
            list.Insert(index, Owner);
            BumpHierarchyVersion();
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a descendant by a path of names joined with '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.Children) if (c.Owner.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.InternalParent) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        for (int i = Children.Count - 1; i >= 0; i--) Children[i].SetParent(null, true);
    }

    // ---- Local values ---------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => InternalLocalPosition;
        set { InternalLocalPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => InternalLocalRotation;
        set { InternalLocalRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => InternalLocalScale;
        set { InternalLocalScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(InternalLocalRotation);
        set => localRotation = Rotation.Euler(value);
    }

    // ---- World values ---------------------------------------------------------------------------

    public Vector3 position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        set
        {
            InternalLocalPosition = InternalParent is null ? value : InternalParent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            InternalLocalRotation = InternalParent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(InternalParent.rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => InternalParent is null ? InternalLocalScale : InternalParent.lossyScale * InternalLocalScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Matrix from local to world space (row vectors: p' = p * M).</summary>
    public Matrix4x4 localToWorldMatrix { get { UpdateWorld(); return _localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        InternalLocalPosition = pos;
        InternalLocalRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    // Sets world position and rotation in one go, for poses coming from the physics step.
    internal void SetWorldPose(Vector3 worldPosition, Quaternion worldRotation) =>
        SetWorldPose(new ParentFrame(InternalParent), worldPosition, worldRotation);

    /// <summary>
    /// What turns a world pose into a pose under <see cref="Parent"/>: read once and used for all its
    /// children that the physics moves in one go (a wall's pieces share a few parents).
    /// </summary>
    internal readonly struct ParentFrame
    {
        public readonly Transform? Parent;
        public readonly Quaternion Inverse;
        public readonly Vector3 Position, Scale;

        public ParentFrame(Transform? parent)
        {
            Parent = parent;
            if (parent is null)
            {
                Inverse = Quaternion.Identity;
                Position = Vector3.Zero;
                Scale = Vector3.One;
                return;
            }
            Inverse = Quaternion.Conjugate(parent.rotation);
            Position = parent.position;
            Scale = parent.lossyScale;
        }
    }

    /// <param name="frame">The frame of this transform's current parent.</param>
    internal void SetWorldPose(in ParentFrame frame, Vector3 worldPosition, Quaternion worldRotation)
    {
        if (frame.Parent is null)
        {
            InternalLocalPosition = worldPosition;
            InternalLocalRotation = worldRotation;
        }
        else
        {
            var inv = frame.Inverse;
            var ps = frame.Scale;
            var p = Vector3.Transform(worldPosition - frame.Position, inv);
            InternalLocalPosition = new Vector3(Div(p.X, ps.X), Div(p.Y, ps.Y), Div(p.Z, ps.Z));
            InternalLocalRotation = Quaternion.Normalize(inv * worldRotation);
        }
        MarkDirty();
    }

    /// <summary>Turns the transform so that its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) position += TransformDirection(delta);
        else position += delta;
    }

    /// <summary>Rotates by Euler angles in degrees, about local axes or world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotation.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = InternalLocalRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) localRotation = InternalLocalRotation * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    // ---- Conversions ----------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    /// <summary>Direction from local to world: rotation only.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));
    /// <summary>Vector from local to world: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, worldToLocalMatrix);

    // ---- Cache ------------------------------------------------------------------------------------

    internal void MarkDirty()
    {
        PhysicsBody?.TransformMoved();
        if (_worldDirty) { Version++; return; }
        _worldDirty = true;
        Version++;
        for (int i = 0; i < Children.Count; i++) Children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(InternalLocalScale) * Matrix4x4.CreateFromQuaternion(InternalLocalRotation) * Matrix4x4.CreateTranslation(InternalLocalPosition);
        if (InternalParent is null)
        {
            _localToWorld = local;
            _worldRotation = InternalLocalRotation;
        }
        else
        {
            _localToWorld = local * InternalParent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(InternalParent.rotation * InternalLocalRotation);
        }
        _worldDirty = false;
    }

    // Used when a plain transform is swapped for a RectTransform.
    internal void CopyHierarchyFrom(Transform old)
    {
        InternalParent = old.InternalParent;
        Children.AddRange(old.Children);
        foreach (var c in Children) c.InternalParent = this;
        if (InternalParent is not null)
        {
            int i = InternalParent.Children.IndexOf(old);
            if (i >= 0) InternalParent.Children[i] = this;
        }
        InternalLocalPosition = old.InternalLocalPosition;
        InternalLocalRotation = old.InternalLocalRotation;
        InternalLocalScale = old.InternalLocalScale;
        _worldDirty = true;
    }

    // Copies local placement from another transform (used by the cloner).
    internal void CopyLocalFrom(Transform src)
    {
        InternalLocalPosition = src.InternalLocalPosition;
        InternalLocalRotation = src.InternalLocalRotation;
        InternalLocalScale = src.InternalLocalScale;
        _worldDirty = true;
    }
}

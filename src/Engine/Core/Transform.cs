namespace Chiselwork.Engine;

/// <summary>Which frame a rotation or translation is expressed in.</summary>
public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy (parent and
/// ordered children). World values are derived from the chain of parents and cached.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    [NotCloned] internal Transform? _parent;
    [NotCloned] internal readonly List<Transform> _children = new();
    internal Vector3 _localPosition;
    internal Quaternion _localRotation = Quaternion.Identity;
    internal Vector3 _localScale = Vector3.One;

    [NotCloned] private bool _worldDirty = true;
    [NotCloned] private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    [NotCloned] private Quaternion _worldRotation = Quaternion.Identity;

    private static int s_hierarchyVersion;

    /// <summary>Changes whenever any parent, child order or object set changes anywhere (for layout caches).</summary>
    public static int HierarchyVersion => s_hierarchyVersion;
    internal static void BumpHierarchyVersion() => s_hierarchyVersion++;

    /// <summary>Changes whenever this transform or an ancestor moves.</summary>
    [NotCloned] public int version;

    // The rigid body on this object, told of every move so that the physics pushes only what moved.
    [NotCloned] internal Body? _physicsBody;

    // ---- Hierarchy ------------------------------------------------------------------------------

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IEnumerator<Transform> GetEnumerator() => _children.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _children.GetEnumerator();

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: to the root of its scene).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (_destroyed) return;
        if (newParent is not null && newParent._destroyed) newParent = null;
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                Log.Error($"Cannot parent '{name}' under its own descendant '{newParent!.name}'");
                return;
            }
        }
        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        var so = _owner;
        var oldParent = _parent;
        if (oldParent is not null) oldParent._children.Remove(this);
        else so._scene?._roots.Remove(so);

        _parent = newParent;
        if (newParent is not null)
        {
            newParent._children.Add(this);
            var newScene = newParent._owner._scene;
            if (so._scene != newScene) SetSceneRecursive(so, newScene);
        }
        else
        {
            if (so._scene is null || !so._scene.isLoaded) SetSceneRecursive(so, Runtime.Current.Scenes.CreationScene);
            so._scene!._roots.Add(so);
        }

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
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
        so._scene = scene;
        foreach (var c in so._transform._children) SetSceneRecursive(c._owner, scene);
    }

    internal void OnChildrenChangedInternal()
    {
        var comps = _owner._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b._awoken && !b._destroyed) Runtime.Current.SafeCall(b, static x => x.OnTransformChildrenChanged());
    }

    private void NotifyParentChanged()
    {
        var comps = _owner._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b._awoken && !b._destroyed) Runtime.Current.SafeCall(b, static x => x.OnTransformParentChanged());
        for (int i = 0; i < _children.Count; i++) _children[i].NotifyParentChanged();
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return _owner._scene?._roots.IndexOf(_owner) ?? 0;
    }

    /// <summary>Moves this transform to a position among its siblings (clamped to the list).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            var list = _parent._children;
            int old = list.IndexOf(this);
            index = Math.Clamp(index, 0, list.Count - 1);
            if (old == index) return;
            list.RemoveAt(old);
            list.Insert(index, this);
            BumpHierarchyVersion();
            _parent.OnChildrenChangedInternal();
        }
        else if (_owner._scene is not null)
        {
            var list = _owner._scene._roots;
            int old = list.IndexOf(_owner);
            if (old < 0) return;
            index = Math.Clamp(index, 0, list.Count - 1);
            if (old == index) return;
            list.RemoveAt(old);
            list.Insert(index, _owner);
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
            foreach (var c in t._children) if (c._owner.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    // ---- Local values ---------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    // ---- World values ---------------------------------------------------------------------------

    public Vector3 position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            _localRotation = _parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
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
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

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
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    // Sets world position and rotation in one go, for poses coming from the physics step.
    internal void SetWorldPose(Vector3 worldPosition, Quaternion worldRotation) =>
        SetWorldPose(new ParentFrame(_parent), worldPosition, worldRotation);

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
            _localPosition = worldPosition;
            _localRotation = worldRotation;
        }
        else
        {
            var inv = frame.Inverse;
            var ps = frame.Scale;
            var p = Vector3.Transform(worldPosition - frame.Position, inv);
            _localPosition = new Vector3(Div(p.X, ps.X), Div(p.Y, ps.Y), Div(p.Z, ps.Z));
            _localRotation = Quaternion.Normalize(inv * worldRotation);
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
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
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
        _physicsBody?.TransformMoved();
        if (_worldDirty) { version++; return; }
        _worldDirty = true;
        version++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _worldDirty = false;
    }

    // Used when a plain transform is swapped for a RectTransform.
    internal void CopyHierarchyFrom(Transform old)
    {
        _parent = old._parent;
        _children.AddRange(old._children);
        foreach (var c in _children) c._parent = this;
        if (_parent is not null)
        {
            int i = _parent._children.IndexOf(old);
            if (i >= 0) _parent._children[i] = this;
        }
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _worldDirty = true;
    }

    // Copies local placement from another transform (used by the cloner).
    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        _worldDirty = true;
    }
}

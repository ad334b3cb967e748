namespace Chiselwork.Engine;

/// <summary>A named object in a scene: tag, layer, active flag, a transform and its components.</summary>
public sealed class SceneObject : EngineObject
{
    private string _name;
    internal readonly List<Component> _components = new(4);
    internal Transform _transform = null!;
    internal Scene? _scene;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _isTemplateRoot;
    internal bool _keepAcrossLoads;

    /// <summary>Tag used by <see cref="CompareTag"/> and <see cref="FindWithTag"/>.</summary>
    public string tag = "Untagged";

    private int _layer;
    // Changes whenever any object's layer changes (for the physics' cached layer rules).
    internal static int s_layerVersion;

    /// <summary>Makes an active object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, null, false) { }

    /// <summary>Makes an active object under <paramref name="parent"/>; <paramref name="ui"/> gives it a <see cref="RectTransform"/>.</summary>
    public SceneObject(string name, Transform? parent, bool ui = false)
    {
        _name = name;
        _transform = ui ? new RectTransform() : new Transform();
        _transform._owner = this;
        _components.Add(_transform);
        if (parent is not null && parent.IsAlive)
        {
            _scene = parent.sceneObject._scene;
            _transform._parent = parent;
            parent._children.Add(_transform);
            parent.OnChildrenChangedInternal();
        }
        else
        {
            _scene = Runtime.Current.Scenes.CreationScene;
            _scene._roots.Add(this);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
        Transform.BumpHierarchyVersion();
    }

    // Used by templates and the cloner: no scene placement, caller wires hierarchy.
    internal SceneObject(string name, bool ui, Scene? scene)
    {
        _name = name;
        _transform = ui ? new RectTransform() : new Transform();
        _transform._owner = this;
        _components.Add(_transform);
        _scene = scene;
    }

    public string name { get => _name; set => _name = value ?? ""; }

    public Transform transform => _transform;

    /// <summary>The transform as a <see cref="RectTransform"/>, or null for a 3D object.</summary>
    public RectTransform? rectTransform => _transform as RectTransform;

    /// <summary>Layer index 0..31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) { Log.Error($"Layer {value} on '{_name}' is outside 0..31"); return; }
            if (_layer == value) return;
            _layer = value;
            s_layerVersion++;
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;
    public Scene? scene => _scene;
    public bool isTemplate => FindRoot()._isTemplateRoot;

    public bool CompareTag(string t) => tag == t;

    internal SceneObject FindRoot()
    {
        var t = _transform;
        while (t._parent is not null) t = t._parent;
        return t._owner;
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _destroyed) return false;
        var p = _transform._parent;
        if (p is null) return !_isTemplateRoot && _scene is not null;
        return p._owner._activeInHierarchy;
    }

    // ---- Components -------------------------------------------------------------------------

    /// <summary>Adds a component; its Awake and OnEnable run at once when this object is active in the hierarchy.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (_destroyed)
        {
            Log.Error($"AddComponent<{typeof(T).Name}> on destroyed object '{_name}'");
            return null!;
        }
        if (typeof(T) == typeof(RectTransform)) return (T)(Component)EnsureRectTransform();
        if (typeof(T) == typeof(Transform)) return (T)(Component)_transform;
        var c = new T();
        AttachNew(c);
        return c;
    }

    /// <summary>Adds a component of a runtime type (it must have a parameterless constructor).</summary>
    public Component? AddComponent(Type type)
    {
        if (_destroyed)
        {
            Log.Error($"AddComponent({type.Name}) on destroyed object '{_name}'");
            return null;
        }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error($"AddComponent: {type.FullName} is not a concrete component type");
            return null;
        }
        if (type == typeof(RectTransform)) return EnsureRectTransform();
        var c = (Component)Activator.CreateInstance(type)!;
        AttachNew(c);
        return c;
    }

    /// <summary>Changes whenever a component is added to or removed from any object (for caches of component lookups).</summary>
    internal static int s_componentsVersion;

    private void AttachNew(Component c)
    {
        c._owner = this;
        _components.Add(c);
        s_componentsVersion++;
        if (c is Behaviour b && _activeInHierarchy) Runtime.Current.WakeBehaviour(b);
    }

    // Attaches without lifecycle; the cloner wakes the whole tree when it is complete.
    internal void AttachSilently(Component c)
    {
        c._owner = this;
        _components.Add(c);
        s_componentsVersion++;
    }

    private RectTransform EnsureRectTransform()
    {
        if (_transform is RectTransform rt) return rt;
        var old = _transform;
        rt = new RectTransform { _owner = this };
        rt.CopyHierarchyFrom(old);
        _components[0] = rt;
        _transform = rt;
        old._destroyed = true;
        return rt;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i]._destroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Fills <paramref name="results"/> with this object's components of type <typeparamref name="T"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i]._owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++) children[i]._owner.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        Transform? t = _transform;
        while (t is not null)
        {
            var so = t._owner;
            if (includeInactive || so._activeInHierarchy)
            {
                var c = so.GetComponent<T>();
                if (c is not null) return c;
            }
            t = t._parent;
        }
        return null;
    }

    /// <summary>Number of live components, the transform included.</summary>
    public int componentCount => _components.Count;

    internal IReadOnlyList<Component> Components => _components;

    // ---- Activation ---------------------------------------------------------------------------

    /// <summary>Sets the active flag; behaviours of objects that become active or inactive in the hierarchy get OnEnable or OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActivation();
    }

    // Recomputes active-in-hierarchy for this subtree and runs the lifecycle for what changed.
    internal void RefreshActivation()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        if (now) ActivateTree(); else DeactivateTree();
    }

    private void ActivateTree()
    {
        _activeInHierarchy = true;
        var rt = Runtime.Current;
        // Components added while waking are handled by AddComponent itself.
        for (int i = 0; i < _components.Count; i++)
        {
            if (!_activeInHierarchy) return; // a callback deactivated us again
            if (_components[i] is Behaviour b && !b._destroyed) rt.WakeBehaviour(b);
        }
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!_activeInHierarchy) return;
            var child = children[i]._owner;
            if (child._activeSelf && !child._activeInHierarchy && !child._destroyed) child.ActivateTree();
        }
    }

    private void DeactivateTree()
    {
        _activeInHierarchy = false;
        var rt = Runtime.Current;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is Behaviour b && !b._destroyed) rt.DisableBehaviour(b);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i]._owner;
            if (child._activeInHierarchy) child.DeactivateTree();
        }
    }

    /// <summary>Keeps this object's root alive when the scenes are replaced by a load.</summary>
    public void KeepAcrossLoads()
    {
        if (_destroyed) return;
        var root = FindRoot();
        if (root._isTemplateRoot) { Log.Warning($"KeepAcrossLoads on template object '{_name}' ignored"); return; }
        root._keepAcrossLoads = true;
        Runtime.Current.Scenes.MoveToKeepScene(root);
    }

    /// <summary>True when this object (through its root) survives scene replacement.</summary>
    public bool keepsAcrossLoads => FindRoot()._keepAcrossLoads;

    // ---- Destruction --------------------------------------------------------------------------

    internal void DestroyImmediateInternal(bool detach)
    {
        if (_destroyed) return;
        var rt = Runtime.Current;
        bool wasActive = _activeInHierarchy;
        // Behaviours first hear OnDisable, then OnDestroy.
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            if (_components[i] is Behaviour b && !b._destroyed)
            {
                if (wasActive) rt.DisableBehaviour(b);
            }
        }
        _activeInHierarchy = false;
        var children = _transform._children;
        for (int i = children.Count - 1; i >= 0; i--)
            children[i]._owner.DestroyImmediateInternal(false);
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (c._destroyed) continue;
            if (c is Behaviour b) rt.DestroyBehaviour(b);
            c._destroyed = true;
        }
        _destroyed = true;
        if (detach)
        {
            var parent = _transform._parent;
            if (parent is not null)
            {
                parent._children.Remove(_transform);
                _transform._parent = null;
                if (!parent._destroyed) parent.OnChildrenChangedInternal();
            }
            else
            {
                _scene?._roots.Remove(this);
            }
            Transform.BumpHierarchyVersion();
        }
        children.Clear();
    }

    // ---- Lookup -------------------------------------------------------------------------------

    /// <summary>The first active object with this name in the loaded scenes, or a path "a/b/c" from a root.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var scene in Runtime.Current.Scenes.LoadedScenes())
        {
            foreach (var root in scene._roots)
            {
                var f = FindByName(root, name);
                if (f is not null) return f;
            }
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject so, string name)
    {
        if (!so._activeInHierarchy) return null;
        if (so._name == name) return so;
        foreach (var c in so._transform._children)
        {
            var f = FindByName(c._owner, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The first active object with the tag in the loaded scenes.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Every active object with the tag in the loaded scenes.</summary>
    public static void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        foreach (var scene in Runtime.Current.Scenes.LoadedScenes())
            foreach (var root in scene._roots) CollectTagged(root, tag, results);
    }

    private static void CollectTagged(SceneObject so, string tag, List<SceneObject> results)
    {
        if (!so._activeInHierarchy) return;
        if (so.tag == tag) results.Add(so);
        foreach (var c in so._transform._children) CollectTagged(c._owner, tag, results);
    }

    public override string ToString() => $"SceneObject '{_name}'";
}

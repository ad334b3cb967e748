namespace Chiselwork.Engine;

/// <summary>A named object in a scene: tag, layer, active flag, a transform and its components.</summary>
public sealed class SceneObject : EngineObject
{
    private string _name;
    // Engine state that the other engine types reach; an Internal<Name> member is the raw value behind
    // the public <name>, written without the activation and scene bookkeeping the public calls do.
    internal readonly List<Component> Components = new(4);
    internal Transform InternalTransform = null!;
    internal Scene? InternalScene;
    internal bool InternalActiveSelf = true;
    internal bool InternalActiveInHierarchy;
    internal bool IsTemplateRoot;
    private bool _keepAcrossLoads;

    /// <summary>Tag used by <see cref="CompareTag"/> and <see cref="FindWithTag"/>.</summary>
    public string tag = "Untagged";

    private int _layer;
    // Changes whenever any object's layer changes (for the physics' cached layer rules).
    internal static int LayerVersion;

    /// <summary>Makes an active object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, null, false) { }

    /// <summary>Makes an active object under <paramref name="parent"/>; <paramref name="ui"/> gives it a <see cref="RectTransform"/>.</summary>
    public SceneObject(string name, Transform? parent, bool ui = false)
    {
        _name = name;
        InternalTransform = ui ? new RectTransform() : new Transform();
        InternalTransform.Owner = this;
        Components.Add(InternalTransform);
        if (parent is not null && parent.IsAlive)
        {
            InternalScene = parent.sceneObject.InternalScene;
            InternalTransform.InternalParent = parent;
            parent.Children.Add(InternalTransform);
            parent.OnChildrenChangedInternal();
        }
        else
        {
            InternalScene = Runtime.Current.Scenes.CreationScene;
            InternalScene.Roots.Add(this);
        }
        InternalActiveInHierarchy = ComputeActiveInHierarchy();
        Transform.BumpHierarchyVersion();
    }

    // Used by templates and the cloner: no scene placement, caller wires hierarchy.
    internal SceneObject(string name, bool ui, Scene? scene)
    {
        _name = name;
        InternalTransform = ui ? new RectTransform() : new Transform();
        InternalTransform.Owner = this;
        Components.Add(InternalTransform);
        InternalScene = scene;
    }

    public string name { get => _name; set => _name = value ?? ""; }

    public Transform transform => InternalTransform;

    /// <summary>The transform as a <see cref="RectTransform"/>, or null for a 3D object.</summary>
    public RectTransform? rectTransform => InternalTransform as RectTransform;

    /// <summary>Layer index 0..31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) { Log.Error($"Layer {value} on '{_name}' is outside 0..31"); return; }
            if (_layer == value) return;
            _layer = value;
            LayerVersion++;
        }
    }

    public bool activeSelf => InternalActiveSelf;
    public bool activeInHierarchy => InternalActiveInHierarchy && !IsDestroyed;
    public Scene? scene => InternalScene;
    public bool isTemplate => FindRoot().IsTemplateRoot;

    public bool CompareTag(string t) => tag == t;

    internal SceneObject FindRoot()
    {
        var t = InternalTransform;
        while (t.InternalParent is not null) t = t.InternalParent;
        return t.Owner;
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!InternalActiveSelf || IsDestroyed) return false;
        var p = InternalTransform.InternalParent;
        if (p is null) return !IsTemplateRoot && InternalScene is not null;
        return p.Owner.InternalActiveInHierarchy;
    }

    // ---- Components -------------------------------------------------------------------------

    /// <summary>Adds a component; its Awake and OnEnable run at once when this object is active in the hierarchy.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed)
        {
            Log.Error($"AddComponent<{typeof(T).Name}> on destroyed object '{_name}'");
            return null!;
        }
        if (typeof(T) == typeof(RectTransform)) return (T)(Component)EnsureRectTransform();
        if (typeof(T) == typeof(Transform)) return (T)(Component)InternalTransform;
        var c = new T();
        AttachNew(c);
        return c;
    }

    /// <summary>Adds a component of a runtime type (it must have a parameterless constructor).</summary>
    public Component? AddComponent(Type type)
    {
        if (IsDestroyed)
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
    internal static int ComponentsVersion;

    private void AttachNew(Component c)
    {
        c.Owner = this;
        Components.Add(c);
        ComponentsVersion++;
        if (c is Behaviour b && InternalActiveInHierarchy) Runtime.Current.WakeBehaviour(b);
    }

    // Attaches without lifecycle; the cloner wakes the whole tree when it is complete.
    internal void AttachSilently(Component c)
    {
        c.Owner = this;
        Components.Add(c);
        ComponentsVersion++;
    }

    private RectTransform EnsureRectTransform()
    {
        if (InternalTransform is RectTransform rt) return rt;
        var old = InternalTransform;
        rt = new RectTransform { Owner = this };
        rt.CopyHierarchyFrom(old);
        Components[0] = rt;
        InternalTransform = rt;
        old.IsDestroyed = true;
        return rt;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].IsDestroyed) return list[i];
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
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].IsDestroyed) results.Add(t);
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
        if (!includeInactive && !InternalActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = InternalTransform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Owner.GetComponentInChildren<T>(includeInactive);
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
        if (!includeInactive && !InternalActiveInHierarchy) return;
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is T t && !Components[i].IsDestroyed) results.Add(t);
        var children = InternalTransform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Owner.CollectInChildren(results, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        Transform? t = InternalTransform;
        while (t is not null)
        {
            var so = t.Owner;
            if (includeInactive || so.InternalActiveInHierarchy)
            {
                var c = so.GetComponent<T>();
                if (c is not null) return c;
            }
            t = t.InternalParent;
        }
        return null;
    }

    /// <summary>Number of live components, the transform included.</summary>
    public int componentCount => Components.Count;

    // ---- Activation ---------------------------------------------------------------------------

    /// <summary>Sets the active flag; behaviours of objects that become active or inactive in the hierarchy get OnEnable or OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || InternalActiveSelf == value) return;
        InternalActiveSelf = value;
        RefreshActivation();
    }

    // Recomputes active-in-hierarchy for this subtree and runs the lifecycle for what changed.
    internal void RefreshActivation()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == InternalActiveInHierarchy) return;
        if (now) ActivateTree(); else DeactivateTree();
    }

    private void ActivateTree()
    {
        InternalActiveInHierarchy = true;
        var rt = Runtime.Current;
        // Components added while waking are handled by AddComponent itself.
        for (int i = 0; i < Components.Count; i++)
        {
            if (!InternalActiveInHierarchy) return; // a callback deactivated us again
            if (Components[i] is Behaviour b && !b.IsDestroyed) rt.WakeBehaviour(b);
        }
        var children = InternalTransform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!InternalActiveInHierarchy) return;
            var child = children[i].Owner;
            if (child.InternalActiveSelf && !child.InternalActiveInHierarchy && !child.IsDestroyed) child.ActivateTree();
        }
    }

    private void DeactivateTree()
    {
        InternalActiveInHierarchy = false;
        var rt = Runtime.Current;
        for (int i = 0; i < Components.Count; i++)
            if (Components[i] is Behaviour b && !b.IsDestroyed) rt.DisableBehaviour(b);
        var children = InternalTransform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (child.InternalActiveInHierarchy) child.DeactivateTree();
        }
    }

    /// <summary>Keeps this object's root alive when the scenes are replaced by a load.</summary>
    public void KeepAcrossLoads()
    {
        if (IsDestroyed) return;
        var root = FindRoot();
        if (root.IsTemplateRoot) { Log.Warning($"KeepAcrossLoads on template object '{_name}' ignored"); return; }
        root._keepAcrossLoads = true;
        Runtime.Current.Scenes.MoveToKeepScene(root);
    }

    /// <summary>True when this object (through its root) survives scene replacement.</summary>
    public bool keepsAcrossLoads => FindRoot()._keepAcrossLoads;

    // ---- Destruction --------------------------------------------------------------------------

    internal void DestroyImmediateInternal(bool detach)
    {
        if (IsDestroyed) return;
        var rt = Runtime.Current;
        bool wasActive = InternalActiveInHierarchy;
        // Behaviours first hear OnDisable, then OnDestroy.
        for (int i = Components.Count - 1; i >= 0; i--)
        {
            if (Components[i] is Behaviour b && !b.IsDestroyed)
            {
                if (wasActive) rt.DisableBehaviour(b);
            }
        }
        InternalActiveInHierarchy = false;
        var children = InternalTransform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            children[i].Owner.DestroyImmediateInternal(false);
        for (int i = Components.Count - 1; i >= 0; i--)
        {
            var c = Components[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b) rt.DestroyBehaviour(b);
            c.IsDestroyed = true;
        }
        IsDestroyed = true;
        if (detach)
        {
            var parent = InternalTransform.InternalParent;
            if (parent is not null)
            {
                parent.Children.Remove(InternalTransform);
                InternalTransform.InternalParent = null;
                if (!parent.IsDestroyed) parent.OnChildrenChangedInternal();
            }
            else
            {
                InternalScene?.Roots.Remove(this);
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
            foreach (var root in scene.Roots)
            {
                var f = FindByName(root, name);
                if (f is not null) return f;
            }
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject so, string name)
    {
        if (!so.InternalActiveInHierarchy) return null;
        if (so._name == name) return so;
        foreach (var c in so.InternalTransform.Children)
        {
            var f = FindByName(c.Owner, name);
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
            foreach (var root in scene.Roots) CollectTagged(root, tag, results);
    }

    private static void CollectTagged(SceneObject so, string tag, List<SceneObject> results)
    {
        if (!so.InternalActiveInHierarchy) return;
        if (so.tag == tag) results.Add(so);
        foreach (var c in so.InternalTransform.Children) CollectTagged(c.Owner, tag, results);
    }

    public override string ToString() => $"SceneObject '{_name}'";
}

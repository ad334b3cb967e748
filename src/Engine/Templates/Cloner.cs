namespace Chiselwork.Engine;

// Deep-clones scene-object trees: first every object and component (so that references can be
// remapped), then every field, then placement, then the lifecycle of the whole tree at once.
internal static class Cloner
{
    public static SceneObject? CloneTree(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        => CloneTree(original, parent, worldPositionStays, position, rotation, out _);

    public static SceneObject? CloneTree(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation,
        out Dictionary<object, object> map)
    {
        var ctx = new CloneContext();
        map = ctx.Map;
        if (parent is not null && parent._destroyed) parent = null;
        var pairs = new List<(Component src, Component dst)>(64);
        var root = CreateObjects(original, ctx, pairs);

        for (int i = 0; i < pairs.Count; i++)
        {
            var (src, dst) = pairs[i];
            try
            {
                if (dst is Transform dt) dt.CopyLocalFrom((Transform)src);
                CopyPlan.For(src.GetType(), typeof(object)).Copy(src, dst, ctx);
                if (src is Behaviour sb) ((Behaviour)dst)._enabled = sb._enabled;
            }
            catch (Exception e)
            {
                Log.Error($"Instantiate: copying {src.GetType().Name} on '{src._owner.name}' failed: {e.Message}");
            }
        }

        Vector3 worldPos = original._transform.position;
        Quaternion worldRot = original._transform.rotation;
        var rt = root._transform;
        if (parent is not null)
        {
            root._scene = null;
            SetScene(root, parent._owner._scene);
            rt._parent = parent;
            parent._children.Add(rt);
        }
        else
        {
            SetScene(root, Runtime.Current.Scenes.CreationScene);
            root._scene!._roots.Add(root);
        }
        if (position.HasValue)
        {
            rt.position = position.Value;
            rt.rotation = rotation ?? Quaternion.Identity;
            rt.OnParentChangedKeepingWorld();
        }
        else if (worldPositionStays && parent is not null)
        {
            rt.position = worldPos;
            rt.rotation = worldRot;
            rt.OnParentChangedKeepingWorld();
        }
        rt.MarkDirty();
        Transform.BumpHierarchyVersion();
        parent?.OnChildrenChangedInternal();
        root.RefreshActivation();
        return root;
    }

    private static SceneObject CreateObjects(SceneObject src, CloneContext ctx, List<(Component, Component)> pairs)
    {
        var so = new SceneObject(src.name, src._transform is RectTransform, null)
        {
            tag = src.tag,
            _activeSelf = src._activeSelf,
        };
        so.layer = src.layer;
        ctx.Map[src] = so;
        ctx.Map[src._transform] = so._transform;
        pairs.Add((src._transform, so._transform));
        var comps = src._components;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            var plan = CopyPlan.For(c.GetType(), typeof(object));
            var copy = (Component)plan.Factory!();
            so.AttachSilently(copy);
            ctx.Map[c] = copy;
            pairs.Add((c, copy));
        }
        var children = src._transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var childCopy = CreateObjects(children[i]._owner, ctx, pairs);
            childCopy._transform._parent = so._transform;
            so._transform._children.Add(childCopy._transform);
        }
        return so;
    }

    private static void SetScene(SceneObject so, Scene? scene)
    {
        so._scene = scene;
        var ch = so._transform._children;
        for (int i = 0; i < ch.Count; i++) SetScene(ch[i]._owner, scene);
    }
}

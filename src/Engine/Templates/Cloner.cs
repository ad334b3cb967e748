/*
 * Instantiates a copy of a scene-object tree. CreateObjects first builds blank objects and
 * components, recording each original with its copy in the context's map and each component pair
 * in a list. CloneTree then walks that list to copy fields through CopyPlan, links the new root to
 * a parent or scene, sets its pose and refreshes activation. All blanks must exist before fields
 * are copied, because CloneValue leaves a scene reference missing from the map pointing at the
 * original.
 */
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
        // A destroyed parent counts as none, so the copy becomes a scene root.
        if (parent is not null && parent.IsDestroyed) parent = null;
        var pairs = new List<(Component src, Component dst)>(64);
        var root = CreateObjects(original, ctx, pairs);

        for (int i = 0; i < pairs.Count; i++)
        {
            var (src, dst) = pairs[i];
            // A component that throws is logged and the loop goes on, so the tree is still
            // returned, with that copy possibly half filled.
            try
            {
                // CopyPlan stops at Transform and Behaviour, so the local pose here and the
                // enabled flag below are carried over by hand.
                if (dst is Transform dt) dt.CopyLocalFrom((Transform)src);
                CopyPlan.For(src.GetType(), typeof(object)).Copy(src, dst, ctx);
                if (src is Behaviour sb) ((Behaviour)dst).InternalEnabled = sb.InternalEnabled;
            }
            catch (Exception e)
            {
                Log.Error($"Instantiate: copying {src.GetType().Name} on '{src.Owner.name}' failed: {e.Message}");
            }
        }

        Vector3 worldPos = original.InternalTransform.position;
        Quaternion worldRot = original.InternalTransform.rotation;
        var rt = root.InternalTransform;
        if (parent is not null)
        {
            root.InternalScene = null;
            SetScene(root, parent.Owner.InternalScene);
            rt.InternalParent = parent;
            parent.Children.Add(rt);
        }
        else
        {
            SetScene(root, Runtime.Current.Scenes.CreationScene);
            root.InternalScene!.Roots.Add(root);
        }
        // An explicit position wins over worldPositionStays, and a null rotation then means
        // identity, not the original's. If neither branch runs, the copied local pose stands.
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
        // Comes last so that activation finds fields, parent, scene and pose already set.
        root.RefreshActivation();
        return root;
    }

    private static SceneObject CreateObjects(SceneObject src, CloneContext ctx, List<(Component, Component)> pairs)
    {
        var so = new SceneObject(src.name, src.InternalTransform is RectTransform, null)
        {
            tag = src.tag,
            InternalActiveSelf = src.InternalActiveSelf,
        };
        so.layer = src.layer;
        ctx.Map[src] = so;
        ctx.Map[src.InternalTransform] = so.InternalTransform;
        pairs.Add((src.InternalTransform, so.InternalTransform));
        var comps = src.Components;
        // Starts at 1 because the transform is already paired above. Destroyed components are
        // skipped and get no map entry.
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var plan = CopyPlan.For(c.GetType(), typeof(object));
            var copy = (Component)plan.Factory!();
            so.AttachSilently(copy);
            ctx.Map[c] = copy;
            pairs.Add((c, copy));
        }
        var children = src.InternalTransform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var childCopy = CreateObjects(children[i].Owner, ctx, pairs);
            childCopy.InternalTransform.InternalParent = so.InternalTransform;
            so.InternalTransform.Children.Add(childCopy.InternalTransform);
        }
        return so;
    }

    private static void SetScene(SceneObject so, Scene? scene)
    {
        so.InternalScene = scene;
        var ch = so.InternalTransform.Children;
        for (int i = 0; i < ch.Count; i++) SetScene(ch[i].Owner, scene);
    }
}

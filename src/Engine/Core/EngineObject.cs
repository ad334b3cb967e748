namespace Chiselwork.Engine;

/// <summary>
/// Base of everything that lives in the engine's world (scene objects and components). A destroyed
/// object answers <see cref="IsAlive"/> false; there is no overloaded equality.
/// </summary>
public abstract class EngineObject
{
    [NotCloned] internal bool IsDestroyed;
    [NotCloned] internal bool DestroyQueued;

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>True when <paramref name="obj"/> is set and not destroyed.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object at once: its behaviours get OnDisable and OnDestroy before this returns.</summary>
    public static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so: so.DestroyImmediateInternal(true); break;
            case Component c: c.DestroyComponentInternal(); break;
        }
    }

    /// <summary>Deep-clones a template or live object into the active scene (or under <paramref name="parent"/>).</summary>
    public static SceneObject? Instantiate(SceneObject? original, Transform? parent = null, bool worldPositionStays = false)
    {
        if (original is null || original.IsDestroyed)
        {
            Log.Error("Instantiate: the object to instantiate is missing or destroyed");
            return null;
        }
        return Cloner.CloneTree(original, parent, worldPositionStays, null, null);
    }

    /// <summary>Clones and places the copy's root at a world position and rotation.</summary>
    public static SceneObject? Instantiate(SceneObject? original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (original is null || original.IsDestroyed)
        {
            Log.Error("Instantiate: the object to instantiate is missing or destroyed");
            return null;
        }
        return Cloner.CloneTree(original, parent, false, position, rotation);
    }

    /// <summary>Clones the object that carries <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T? Instantiate<T>(T? original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        if (original is null || original.IsDestroyed)
        {
            Log.Error($"Instantiate: the {typeof(T).Name} to instantiate is missing or destroyed");
            return null;
        }
        var root = Cloner.CloneTree(original.sceneObject, parent, worldPositionStays, null, null, out var map);
        return root is null ? null : map.TryGetValue(original, out var copy) ? (T)copy : null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an object of a loaded scene, searching roots in order, depth first.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Runtime.Current.Scenes.LoadedScenes())
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = roots[i].GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on objects of the loaded scenes.</summary>
    public static void FindObjectsByType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var tmp = new List<T>();
        foreach (var scene in Runtime.Current.Scenes.LoadedScenes())
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(tmp, includeInactive);
                results.AddRange(tmp);
            }
        }
    }
}

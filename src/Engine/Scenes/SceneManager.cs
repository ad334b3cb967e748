namespace Chiselwork.Engine;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode { Single, Additive }

/// <summary>
/// Scenes are registered builders. Loading with <see cref="LoadSceneMode.Single"/> unloads every scene
/// (objects marked KeepAcrossLoads survive) and builds the new one; Additive builds it beside them.
/// A load asked for during a frame happens at the end of that frame.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    /// <summary>Raised after a scene's objects are gone.</summary>
    public static event Action<Scene>? sceneUnloaded;

    private static readonly Dictionary<string, Action<Scene>> Builders = new();

    internal static void ResetEvents() { sceneLoaded = null; sceneUnloaded = null; }

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static Scene GetActiveScene() => Runtime.Current.Scenes.Active;

    public static void SetActiveScene(Scene scene)
    {
        if (scene.isLoaded) Runtime.Current.Scenes.Active = scene;
    }

    public static int sceneCount => Runtime.Current.Scenes.UserScenes.Count;

    public static Scene GetSceneAt(int index) => Runtime.Current.Scenes.UserScenes[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in Runtime.Current.Scenes.UserScenes) if (s.name == name) return s;
        return null;
    }

    /// <summary>Loads a registered scene; an unknown name is logged and nothing changes.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Builders.TryGetValue(name, out var builder))
        {
            Log.Error($"LoadScene: no scene named '{name}' is registered");
            return;
        }
        var rt = Runtime.Current;
        if (rt.InFrame) rt.QueueSceneOp(() => LoadNow(name, builder, mode));
        else LoadNow(name, builder, mode);
    }

    /// <summary>Replaces everything with a fresh copy of the active scene.</summary>
    public static void ReloadActiveScene() => LoadScene(GetActiveScene().name);

    /// <summary>Unloads a loaded scene by name.</summary>
    public static void UnloadScene(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null) { Log.Error($"UnloadScene: no loaded scene named '{name}'"); return; }
        var rt = Runtime.Current;
        if (rt.InFrame) rt.QueueSceneOp(() => Unload(scene));
        else Unload(scene);
    }

    private static void LoadNow(string name, Action<Scene> builder, LoadSceneMode mode)
    {
        var scenes = Runtime.Current.Scenes;
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in scenes.UserScenes.ToArray()) Unload(s);
        }
        var scene = scenes.Create(name);
        if (mode == LoadSceneMode.Single || scenes.UserScenes.Count == 1) scenes.Active = scene;
        var previousCreation = scenes.CreationOverride;
        scenes.CreationOverride = scene;
        try { builder(scene); }
        catch (Exception e) { Log.Error($"Building scene '{name}' failed: {e}"); }
        finally { scenes.CreationOverride = previousCreation; }
        sceneLoaded?.Invoke(scene, mode);
    }

    private static void Unload(Scene scene)
    {
        if (!scene.isLoaded) return;
        var scenes = Runtime.Current.Scenes;
        for (int i = scene.Roots.Count - 1; i >= 0; i--)
        {
            if (i >= scene.Roots.Count) continue;
            var root = scene.Roots[i];
            if (!root.IsDestroyed) root.DestroyImmediateInternal(false);
        }
        scene.Roots.Clear();
        scene.isLoaded = false;
        scenes.Remove(scene);
        sceneUnloaded?.Invoke(scene);
    }
}

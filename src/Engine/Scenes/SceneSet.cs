/*
 * Keeps user scenes in creation order and picks the active one. SceneManager adds through Create,
 * drops through Remove and sets CreationOverride while a builder runs; KeepScene stays out of
 * UserScenes, so a Single load never unloads it.
 */
namespace Chiselwork.Engine;

// The runtime's set of loaded scenes, plus the hidden scene that holds objects kept across loads.
internal sealed class SceneSet
{
    public readonly List<Scene> UserScenes = new();
    public readonly Scene KeepScene = new("KeepAcrossLoads");
    private Scene? _active;

    public Scene? CreationOverride;

    public Scene Active
    {
        get
        {
            // Reading this can change the set: with no user scene left, it creates and registers
            // "Untitled", so callers never get null.
            if (_active is null || !_active.isLoaded)
            {
                _active = UserScenes.Count > 0 ? UserScenes[^1] : Create("Untitled");
            }
            return _active;
        }
        set => _active = value;
    }

    // Where new root objects go: the scene being built, else the active one.
    public Scene CreationScene => CreationOverride is { isLoaded: true } ? CreationOverride : Active;

    public Scene Create(string name)
    {
        var s = new Scene(name);
        UserScenes.Add(s);
        return s;
    }

    public void Remove(Scene s)
    {
        UserScenes.Remove(s);
        if (_active == s) _active = UserScenes.Count > 0 ? UserScenes[^1] : null;
    }

    public IEnumerable<Scene> LoadedScenes()
    {
        // Indexing, unlike foreach, doesn't throw if a scene is added or removed between yields.
        for (int i = 0; i < UserScenes.Count; i++) yield return UserScenes[i];
        yield return KeepScene;
    }

    public void MoveToKeepScene(SceneObject root)
    {
        if (root.InternalScene == KeepScene) return;
        // Must precede SetScene, which overwrites the reference to the old scene.
        root.InternalScene?.Roots.Remove(root);
        SetScene(root, KeepScene);
        KeepScene.Roots.Add(root);
    }

    /// <summary>
    /// Recurses because every descendant stores its own scene; only the root is listed in Roots.
    /// </summary>
    private static void SetScene(SceneObject so, Scene s)
    {
        so.InternalScene = s;
        foreach (var c in so.InternalTransform.Children) SetScene(c.Owner, s);
    }
}

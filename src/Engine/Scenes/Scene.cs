namespace Chiselwork.Engine;

/// <summary>A loaded scene: a named, ordered list of root scene objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();

    internal Scene(string name) { this.name = name; }

    public string name { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool isLoaded { get; internal set; } = true;

    public int rootCount => _roots.Count;

    /// <summary>Copies the root objects into <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    public override string ToString() => $"Scene '{name}'";
}

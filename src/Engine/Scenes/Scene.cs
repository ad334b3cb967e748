namespace Chiselwork.Engine;

/// <summary>A loaded scene: a named, ordered list of root scene objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    internal Scene(string name) { this.name = name; }

    public string name { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool isLoaded { get; internal set; } = true;

    public int rootCount => Roots.Count;

    /// <summary>Copies the root objects into <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(Roots);
    }

    public override string ToString() => $"Scene '{name}'";
}

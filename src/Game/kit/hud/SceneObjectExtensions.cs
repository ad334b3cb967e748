namespace ZVCore.Extensions;

/// <summary>Component lookups on scene objects.</summary>
public static class SceneObjectExtensions
{
    /// <summary>The <typeparamref name="T"/> on <paramref name="go"/> itself, else the first one among its ancestors, or null.</summary>
    public static T? GetComponentInSelfOrFirstParent<T>(this SceneObject go) where T : class
    {
        if (go is null || !go.IsAlive) return null;
        return go.GetComponent<T>() ?? go.GetComponentInParent<T>();
    }
}

namespace Chiselwork.Engine;

/// <summary>Templates and assets registered by path at content set-up, loaded by path by game code.</summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Registry = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) what a path loads.</summary>
    public static void Register(string path, object asset)
    {
        if (string.IsNullOrEmpty(path)) { Log.Error("Resources.Register: empty path"); return; }
        Registry[path] = asset;
    }

    public static bool Contains(string path) => Registry.ContainsKey(path);

    /// <summary>
    /// What a path holds, as <typeparamref name="T"/>: the template's root object, a component on
    /// the root, or the asset itself. An unknown path or a wrong type is logged and gives null.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (path is null || !Registry.TryGetValue(path, out var asset))
        {
            Log.Error($"Resources.Load: nothing is registered at '{path}'");
            return null;
        }
        if (asset is T t) return t;
        if (asset is SceneObject so && typeof(Component).IsAssignableFrom(typeof(T)))
        {
            var c = so.GetComponent<T>();
            if (c is not null) return c;
        }
        Log.Error($"Resources.Load: '{path}' holds a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    internal static void Clear() => Registry.Clear();
}

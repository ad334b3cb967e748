namespace Chiselwork.Engine;

/// <summary>
/// Templates are inactive scene-object trees kept outside every scene; Instantiate clones them.
/// Components on a template never wake.
/// </summary>
public static class Template
{
    /// <summary>Makes the root of a new template. Add children with <c>new SceneObject(name, root.transform)</c>.</summary>
    public static SceneObject Create(string name, bool ui = false)
    {
        var so = new SceneObject(name, ui, null) { IsTemplateRoot = true };
        return so;
    }

    /// <summary>Makes a template and registers it under a resource path.</summary>
    public static SceneObject Create(string name, string resourcePath, bool ui = false)
    {
        var so = Create(name, ui);
        Resources.Register(resourcePath, so);
        return so;
    }
}

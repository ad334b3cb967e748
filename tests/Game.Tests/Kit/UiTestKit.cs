/*
 * Builds UI elements for tests, each on a scene object of its own, and samples a text frame by
 * frame.
 */
using Chiselwork.Engine;

namespace Chiselwork.Game.Tests.Kit;

internal static class Ui
{
    public static Text MakeText(string name, Transform? parent = null) =>
        new SceneObject(name, parent, ui: true).AddComponent<Text>();

    public static Image MakeImage(string name, Transform? parent = null) =>
        new SceneObject(name, parent, ui: true).AddComponent<Image>();

    /// <summary>Runs frames and writes down every different text the element shows.</summary>
    public static List<string> Watch(KitTestScene scene, Text text, float seconds, float delta = 1f / 60f)
    {
        // The text shown before the first frame is the first entry, and only neighbouring repeats
        // are dropped, so "a", "b", "a" gives three entries.
        var seen = new List<string> { text.text };
        int frames = (int)MathF.Ceiling(seconds / delta);
        for (int i = 0; i < frames; i++)
        {
            scene.Host.Frame(delta);
            if (text.text != seen[^1]) seen.Add(text.text);
        }
        return seen;
    }
}

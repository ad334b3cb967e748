using Chiselwork.Desktop.Scenes;
using Chiselwork.Game.Content;

namespace Chiselwork.Desktop;

/// <summary>The scenes the program can start with, by the names the command line uses.</summary>
public static class SceneCatalog
{
    /// <summary>A scene the command line can start: the name to type, the registered scene it stands for, and what it shows.</summary>
    public readonly record struct Entry(string CommandName, string SceneName, string About);

    /// <summary>Every registered scene, the game's first; the usage text and the unknown-name message are made from this list.</summary>
    public static readonly IReadOnlyList<Entry> Entries =
    [
        new("main", GameContent.SceneName, "the game (the default; \"game\" works too)"),
        new("gallery", GalleryTemplates.SceneName, "the game, opened on its gallery"),
        new("kit", KitShowcaseScene.SceneName, "the kit showcase"),
        new("popups", PopupShowcaseScene.SceneName, "the framework's popups"),
        new("showcase", ContentShowcase.SceneName, "the generated sculptures and wall chunks"),
        new("test", DesktopTestScene.SceneName, "what the desktop program draws and plays"),
        new("facing", FacingCheckScene.SceneName, "the check of winding and placement"),
        new("statue", StatueCheckScene.SceneName, "a close look at how a sculpture is lit"),
        new("icon", IconScene.SceneName, "paints the program's icons into the data folder"),
    ];

    /// <summary>Registers the game's content and the program's own scenes with the engine.</summary>
    public static void RegisterAll()
    {
        GameContent.Register();
        DesktopTestScene.Register();
        FacingCheckScene.Register();
        StatueCheckScene.Register();
        IconScene.Register();
    }

    /// <summary>
    /// The registered scene a command-line name stands for, or null when there is none. Names are
    /// matched without regard to case; a scene's own registered name is taken as it is.
    /// </summary>
    public static string? Resolve(string name)
    {
        if (string.Equals(name, "game", StringComparison.OrdinalIgnoreCase)) return GameContent.SceneName;
        foreach (var entry in Entries)
            if (string.Equals(name, entry.CommandName, StringComparison.OrdinalIgnoreCase)) return entry.SceneName;
        return SceneManager.IsRegistered(name) ? name : null;
    }

    /// <summary>The command-line names, in the catalog's order, separated by commas.</summary>
    public static string CommandNames() => string.Join(", ", Entries.Select(e => e.CommandName));

    /// <summary>What the program says when --scene names no scene.</summary>
    public static string UnknownSceneMessage(string name) =>
        $"chiselwork: --scene: there is no scene '{name}' (the scenes are {CommandNames()})";

    /// <summary>The usage lines under --scene: one line per scene with what it shows.</summary>
    internal static string UsageLines(string indent)
    {
        int width = Entries.Max(e => e.CommandName.Length) + 2;
        var lines = new System.Text.StringBuilder();
        foreach (var entry in Entries)
            lines.Append(indent).Append(entry.CommandName.PadRight(width)).Append(entry.About).Append('\n');
        return lines.ToString();
    }
}

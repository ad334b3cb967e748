using Chiselwork.Desktop.Scenes;
using Chiselwork.Game.Content;

namespace Chiselwork.Desktop;

/// <summary>The scenes the program can start with, by the names the command line uses.</summary>
public static class SceneCatalog
{
    /// <summary>Registers the game's content and the program's own scenes with the engine.</summary>
    public static void RegisterAll()
    {
        GameContent.Register();
        DesktopTestScene.Register();
        FacingCheckScene.Register();
        StatueCheckScene.Register();
        IconScene.Register();
    }

    /// <summary>The registered scene a command-line name stands for, or null when there is none.</summary>
    public static string? Resolve(string name)
    {
        string scene = name.ToLowerInvariant() switch
        {
            "main" or "game" => GameContent.FirstScene,
            "test" => DesktopTestScene.Name,
            "facing" => FacingCheckScene.Name,
            "statue" => StatueCheckScene.Name,
            "kit" => KitShowcaseScene.NAME,
            "icon" => IconScene.Name,
            "gallery" => GalleryTemplates.SCENE,
            _ => name,
        };
        return SceneManager.IsRegistered(scene) ? scene : null;
    }
}

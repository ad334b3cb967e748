using Chiselwork.Engine;
using ZVCore;

namespace Chiselwork.Game.Content;

/// <summary>Registers the game's scenes and templates with the engine.</summary>
public static class GameContent
{
    /// <summary>Name of the first scene the program loads.</summary>
    public const string SceneName = "Main";

    /// <summary>Registers every scene builder and template; safe to call once per engine host.</summary>
    public static void Register()
    {
        ContentWarmup.Begin();
        FrameworkStatics.EnsureRegistered();
        GameScene.DefineLayers();
        ScreenTemplates.Register();
        PopupTemplates.Register();
        KitTemplates.Register();
        GalleryTemplates.Register();
        var assets = new GameAssets();
        SceneManager.Register(SceneName, scene => BuildFirstScene(scene, assets));
        GalleryTemplates.RegisterScene(scene => BuildFirstScene(scene, assets));
        ContentShowcase.Register();
        KitShowcaseScene.Register();
        PopupShowcaseScene.Register();
    }

    private static void BuildFirstScene(Scene scene, GameAssets assets)
    {
        var bootstrap = FrameworkScene.Build();
        // Popups go on top of the screens, on the same root canvas.
        var canvas = ScreenTemplates.RootCanvas();
        PopupTemplates.Wire(bootstrap.m_coreUIInterface!, canvas);
        bootstrap.m_sceneExecutionOrder = GameScene.Build(assets, canvas);
        // Start-up runs when the start-up object becomes active, after the scene's objects exist.
        bootstrap.sceneObject.SetActive(true);
    }
}

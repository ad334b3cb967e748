using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Kit.Economy;

/// <summary>An engine host with the framework started and a canvas for popups, as the kit sees it in a real scene.</summary>
internal static class KitHost
{
    public static EngineHost Boot(ISettingsBackend? settings = null)
    {
        var host = TestHost.Create(settings);
        var canvasObject = new SceneObject("MainCanvas", null, ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var bootstrap = FrameworkScene.Build();
        bootstrap.m_coreUIInterface!.m_canvas = canvas;
        KitTemplates.Register();
        bootstrap.sceneObject.SetActive(true);
        return host;
    }
}

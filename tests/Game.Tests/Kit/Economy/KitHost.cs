using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Kit.Economy;

/// <summary>An engine host with the framework started, as the kit sees it in a real scene.</summary>
internal static class KitHost
{
    public static EngineHost Boot(ISettingsBackend? settings = null)
    {
        var host = TestHost.Create(settings);
        FrameworkScene.Build().sceneObject.SetActive(true);
        return host;
    }
}

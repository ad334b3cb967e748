using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVCore;
using ZVGameplay;
using ZVUserInterface;

namespace Chiselwork.Game.Tests.Gallery;

/// <summary>The real first scene at a window size, with the saved level set, driven by the pointer.</summary>
internal sealed class GalleryRig : IDisposable
{
    public readonly EngineHost Host;

    public GalleryRig(int savedLevel, int width = 540, int height = 960)
    {
        FrameworkStatics.EnsureRegistered();
        Host = new EngineHost(new EngineHostOptions
        {
            Settings = new MemorySettingsBackend(),
            LogToConsole = false,
            Seed = 1234,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        Host.RunFrames(3);
        GameProgressManager.Instance.OverrideLevel(savedLevel);
    }

    public void Dispose() => Host.Dispose();

    public Screen? Current => ScreenManager.Instance.GetCurrentScreen();

    public GalleryScreen Gallery => Assert.IsType<GalleryScreen>(Current);

    public static Rect RectOf(string name)
    {
        var target = SceneObject.Find(name);
        Assert.True(target is not null, $"no object named {name}");
        return target!.rectTransform!.GetScreenRect();
    }

    /// <summary>A press and release on the middle of a named control, a few frames apart.</summary>
    public void Click(string name) => Click(RectOf(name).center);

    public void Click(Vector2 at)
    {
        Input.Feed.Pointer(at, true);
        Host.RunFrames(2);
        Input.Feed.Pointer(at, false);
        Host.RunFrames(2);
    }

    /// <summary>Opens the gallery with the start screen's button and waits until every statue is shown.</summary>
    public GalleryScreen OpenFromStartScreen()
    {
        Assert.IsType<StartScreen>(Current);
        Click("Gallery");
        var gallery = Gallery;
        Host.RunFrames(60);
        Assert.True(gallery.Stage!.Revealed);
        return gallery;
    }
}

/*
 * Boots the game's scene in a test host and feeds it pointer input, to tell a press on the
 * settings button from a press elsewhere. Input is followed by RunFrames before the screen is
 * read, so the scene has frames in which to react.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVUserInterface;

namespace Chiselwork.Game.Tests.Content;

/// <summary>The start screen's settings button, pressed in the real first scene.</summary>
public class StartScreenSettingsTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static EngineHost Boot()
    {
        var host = TestHost.Create();
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        host.RunFrames(3);
        return host;
    }

    /// <summary>
    /// Taken from the live layout, so the press follows the button if it moves.
    /// </summary>
    private static Vector2 CentreOf(string name)
    {
        var target = SceneObject.Find(name);
        Assert.NotNull(target);
        var rect = target!.rectTransform!.GetScreenRect();
        return rect.center;
    }

    [Fact]
    public void Pressing_settings_opens_the_popup_and_does_not_start_the_level()
    {
        using var host = Boot();
        Assert.IsType<StartScreen>(ScreenManager.Instance.GetCurrentScreen());

        var at = CentreOf("Settings");
        Input.Feed.Pointer(at, true);
        host.RunFrames(3);
        Input.Feed.Pointer(at, false);
        host.RunFrames(30);

        Assert.IsType<StartScreen>(ScreenManager.Instance.GetCurrentScreen());
        Assert.NotNull(EngineObject.FindFirstObjectByType<PopUpSettings>());
    }

    [Fact]
    public void Holding_anywhere_else_still_starts_the_level()
    {
        using var host = Boot();
        Input.Feed.Pointer(new Vector2(Display.width * 0.5f, Display.height * 0.45f), true);
        host.RunFrames(3);
        // Read while the pointer is still down: the hold itself must start the level, not the
        // release.
        Assert.IsType<GameScreen>(ScreenManager.Instance.GetCurrentScreen());
        Input.Feed.Pointer(new Vector2(Display.width * 0.5f, Display.height * 0.45f), false);
    }
}

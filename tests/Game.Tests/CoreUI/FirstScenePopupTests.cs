/*
 * Exercises popups inside scenes the game registers itself, so the canvas, the screens and the
 * popup templates come from loaded content. Each test registers the content, loads a scene by name
 * and runs some frames before it looks anything up. Popups are then found by type, and their
 * number is read from PopUpBase's static count, so the expected totals hold only if no popup is
 * left over from an earlier test.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVCore;
using ZVCore.UI;
using ZVUserInterface;

namespace Chiselwork.Game.Tests.CoreUI;

/// <summary>The popups in the real first scene: over the screens on the root canvas, and closed by a tap.</summary>
public class FirstScenePopupTests : IDisposable
{
    private readonly EngineHost m_host = TestHost.Create();
    public void Dispose() => m_host.Dispose();

    [Fact]
    public void The_information_popup_opens_over_the_screen_and_a_tap_on_ok_closes_it()
    {
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        m_host.RunFrames(5);
        int closed = 0;
        Zorvex.ShowPopUpInfo(() => closed++, "Hello");
        var popup = EngineObject.FindFirstObjectByType<PopUpInfo>()!;
        var canvas = Orvanta.Instance.Core!.GetCanvas()!;
        Assert.Same(canvas.transform, popup.transform.parent);
        m_host.RunFrames(30);
        var list = new List<Graphic>();
        canvas.GetGraphicsInDrawOrder(list);
        Assert.Contains(popup.m_bodyText!, list);
        // The list is in draw order, so a greater index is drawn later. FindIndex gives the first
        // graphic with a Screen above it, and the text must come after that one.
        Assert.True(list.IndexOf(popup.m_bodyText!) > list.FindIndex(g => g.sceneObject.GetComponentInParent<ZVUserInterface.Screen>() is not null));

        var ok = popup.transform.Find("Panel/CloseButton")!.sceneObject.rectTransform!;
        // Layout has to be current before the rectangle is read, or the tap could miss the button.
        Canvas.ForceUpdateCanvases();
        var at = ok.GetScreenRect().center;
        Input.Feed.Pointer(at, true);
        m_host.Frame();
        // The release comes a frame after the press, so the two form a tap. The frames that follow
        // let the closing animation end.
        Input.Feed.Pointer(at, false);
        m_host.RunFrames(30);
        Assert.Equal(1, closed);
        Assert.False(popup.IsAlive);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void The_settings_popup_opens_from_its_resource_path_in_the_first_scene()
    {
        GameContent.Register();
        SceneManager.LoadScene(GameContent.SceneName);
        m_host.RunFrames(5);
        new SceneObject("Settings").AddComponent<SettingsButton>().OnPress();
        m_host.RunFrames(5);
        Assert.NotNull(EngineObject.FindFirstObjectByType<PopUpSettings>());
        Assert.Equal(1, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void The_popup_showcase_opens_settings_then_information_without_errors()
    {
        GameContent.Register();
        SceneManager.LoadScene(PopupShowcaseScene.SceneName);
        m_host.RunFrames(90);
        // Two active popups mean settings is still open when the information popup has come up.
        Assert.Equal(2, PopUpBase.NumPopupsActive());
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(0, Log.WarningCount);
    }
}

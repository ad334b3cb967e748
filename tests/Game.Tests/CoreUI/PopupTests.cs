/*
 * Follows a popup from ShowPopup through Close to its destruction, checking the parent, the close
 * callback, the events and the static count. Tests that show popups call PopupHarness.Boot first,
 * because a popup needs the core canvas that Boot wires up. They use either a real template by its
 * path or a plain template without an outro: the plain one calls back inside Close, the real one
 * only after frames have played its outro. The count goes up when a popup is shown and down when
 * its object is destroyed, whether or not Close was called.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using Chiselwork.Game.Tests.Fakes;
using ZVCore;
using ZVCore.Events;
using ZVCore.UI;
using ZVUserInterface;

namespace Chiselwork.Game.Tests.CoreUI;

public class PopupTests : IDisposable
{
    private readonly EngineHost m_host = TestHost.Create();
    public void Dispose() => m_host.Dispose();

    [Fact]
    public void A_shown_popup_goes_on_top_of_the_core_canvas_and_is_counted_and_announced()
    {
        var (_, canvas) = PopupHarness.Boot();
        // Gives the canvas another child, so being the last sibling means lying above something.
        new SceneObject("Screen", canvas.transform, ui: true);
        var log = new List<string>();
        // The count is read inside the handler to pin the order: the core event comes before the
        // popup is counted, hence 0, and the UI event then carries the new total, 1.
        CoreEvents.PopupShown += p => log.Add($"core shown {p.name} at {PopUpBase.NumPopupsActive()}");
        UIEvents.PopUpShown += n => log.Add($"ui shown {n}");

        var popup = PopUpBase.ShowPopup<PopUpInfo>(PopupTemplates.INFO_PATH, null)!;

        Assert.Same(canvas.transform, popup.transform.parent);
        Assert.Equal(canvas.transform.childCount - 1, popup.transform.GetSiblingIndex());
        Assert.True(PopUpBase.IsTherePopupActive());
        Assert.Equal(new[] { "core shown PopUpInfo at 0", "ui shown 1" }, log);
        // It fills the canvas, which fills the screen.
        Canvas.ForceUpdateCanvases();
        var r = popup.sceneObject.rectTransform!.GetScreenRect();
        Assert.Equal((0f, 0f, (float)Display.width, (float)Display.height), (r.x, r.y, r.width, r.height));
    }

    [Fact]
    public void Without_a_canvas_no_popup_is_made_or_counted()
    {
        PopupHarness.Boot(withCanvas: false);
        // The call returns null but leaves an uncounted instance in the scene, which is the one
        // looked up below.
        Assert.Null(PopUpBase.ShowPopup<PopUpInfo>(PopupTemplates.INFO_PATH, null));
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        // The stray instance's destruction is not counted out either.
        var stray = EngineObject.FindFirstObjectByType<PopUpInfo>()!;
        EngineObject.DestroyNow(stray.sceneObject);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void A_popup_without_outro_calls_back_and_goes_in_the_same_call()
    {
        PopupHarness.Boot();
        int closed = 0;
        // PlainPopup's default outro length of -1 adds no animator, so Close has nothing to wait
        // for.
        var popup = PopUpBase.ShowPopup<PopUpInfo>(PopupHarness.PlainPopup<PopUpInfo>("Plain"), () => closed++)!;
        m_host.Frame();
        popup.Close();
        Assert.Equal(1, closed);
        // The callback has already run, but the object itself is gone only after a frame.
        m_host.Frame();
        Assert.False(popup.IsAlive);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void Closing_twice_before_the_popup_is_gone_calls_back_once()
    {
        PopupHarness.Boot();
        int closed = 0;
        var popup = PopUpBase.ShowPopup<PopUpInfo>(PopupHarness.PlainPopup<PopUpInfo>("Plain"), () => closed++)!;
        popup.Close();
        // No frame has passed, so the popup still exists after its first Close. The second call
        // must neither call back again nor take the count below 0.
        popup.Close();
        m_host.Frame();
        Assert.Equal(1, closed);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void A_popup_with_outro_calls_back_when_the_outro_ends()
    {
        PopupHarness.Boot();
        int closed = 0;
        var popup = PopUpBase.ShowPopup<PopUpInfo>(PopupTemplates.INFO_PATH, () => closed++)!;
        // Lets the intro finish, so that the press starts the outro from a settled popup.
        m_host.RunFrames(30);
        popup.OnClosedPopUpPressed();
        Assert.Equal(0, closed);
        // Five frames end inside the outro, and the fifteen after them carry it past its end.
        m_host.RunFrames(5);
        Assert.Equal(0, closed);
        Assert.True(popup.IsAlive);
        m_host.RunFrames(15); // "Outro" lasts 0.2 s
        Assert.Equal(1, closed);
        m_host.Frame();
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void A_popup_closes_through_its_outro_while_game_time_stands_still()
    {
        PopupHarness.Boot();
        int closed = 0;
        var popup = PopUpBase.ShowPopup<PopUpInfo>(PopupTemplates.INFO_PATH, () => closed++)!;
        // With a time scale of 0 the intro and the outro can advance only on unscaled time;
        // otherwise the popup would never close.
        Time.timeScale = 0f;
        m_host.RunFrames(20);
        popup.Close();
        m_host.RunFrames(20);
        Assert.Equal(1, closed);
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void Back_closes_a_popup_only_when_it_is_the_only_one_and_allows_it()
    {
        PopupHarness.Boot();
        var a = PopUpBase.ShowPopup<PopUpInfo>(PopupHarness.PlainPopup<PopUpInfo>("A"), null)!;
        var b = PopUpBase.ShowPopup<PopUpInfo>(PopupHarness.PlainPopup<PopUpInfo>("B"), null)!;
        m_host.Frame();
        CoreEvents.SendSystemBackPressedEvent();
        m_host.Frame();
        // With two popups open, back closes neither of them, not even the top one.
        Assert.True(a.IsAlive && b.IsAlive);

        b.Close();
        m_host.Frame();
        CoreEvents.SendSystemBackPressedEvent();
        m_host.Frame();
        Assert.False(a.IsAlive);

        var force = PopUpBase.ShowPopup<PopUpForceConnection>(PopupTemplates.FORCE_CONNECTION_PATH, null)!;
        // The connection must be reported as missing before the first frame. This popup closes by
        // itself when it sees a connection, and that would hide whether back had closed it.
        PlatformServices.Network = new FakeNetworkReachability { IsInternetReachable = false };
        m_host.Frame();
        CoreEvents.SendSystemBackPressedEvent();
        m_host.RunFrames(30);
        Assert.True(force.IsAlive);
    }

    [Fact]
    public void Opening_n_popups_and_destroying_them_all_counts_back_to_zero()
    {
        PopupHarness.Boot();
        var closedCounts = new List<int>();
        UIEvents.PopUpClosed += closedCounts.Add;
        var popups = new List<PopUpBase>();
        for (int i = 0; i < 4; i++) popups.Add(PopUpBase.ShowPopup<PopUpInfo>(PopupTemplates.INFO_PATH, null)!);
        Assert.Equal(4, PopUpBase.NumPopupsActive());
        // Destroys the objects without Close, so the counting has to hang on destruction. Each
        // closed event carries what is left: four popups give 3, 2, 1, 0.
        foreach (var p in popups) EngineObject.Destroy(p.sceneObject);
        m_host.Frame();
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.Equal(new[] { 3, 2, 1, 0 }, closedCounts);
    }

    [Fact]
    public void The_information_popup_shows_an_override_text_or_keeps_its_own()
    {
        PopupHarness.Boot();
        Zorvex.ShowPopUpInfo(null, "Try again later");
        var popup = EngineObject.FindFirstObjectByType<PopUpInfo>()!;
        Assert.Equal("Try again later", popup.m_bodyText!.text);
        // Removed at once, so the next lookup by type can find only the second popup.
        EngineObject.DestroyNow(popup.sceneObject);

        // An empty string counts as no override, and the template's own text stays.
        Zorvex.ShowPopUpInfo(null, "");
        popup = EngineObject.FindFirstObjectByType<PopUpInfo>()!;
        Assert.Equal(PopupTemplates.INFO_BODY_TEXT, popup.m_bodyText!.text);
    }

    [Fact]
    public void The_force_connection_popup_closes_once_the_connection_is_back()
    {
        PopupHarness.Boot();
        var fake = new FakeNetworkReachability { IsInternetReachable = false };
        PlatformServices.Network = fake;
        var popup = PopUpBase.ShowPopup<PopUpForceConnection>(PopupTemplates.FORCE_CONNECTION_PATH, null)!;
        m_host.RunSeconds(3f);
        Assert.True(popup.IsAlive);
        // The popup is not told of the change, so it has to keep checking the connection, at least
        // once within the 1.5 seconds that follow.
        fake.IsInternetReachable = true;
        m_host.RunSeconds(1.5f);
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void Escaping_a_url_writes_spaces_as_percent_20()
    {
        Assert.Equal("mailto%3asupport%40example.com%3fsubject%3dHello%20there", PopUpSettings.MyEscapeURL("mailto:support@example.com?subject=Hello there"));
        // A literal plus becomes %2b, so it cannot be mistaken for an encoded space.
        Assert.Equal("a%2bb", PopUpSettings.MyEscapeURL("a+b"));
    }
}

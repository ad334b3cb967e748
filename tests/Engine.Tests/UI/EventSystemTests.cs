/*
 * Drives the UI with fed pointer input and checks what gets hit, selected, clicked and drawn. A
 * test builds a canvas and graphics with the helpers of UITestKit, runs a frame so the layout and
 * input state are current, feeds the pointer, and runs another frame before it asserts. Feeding
 * alone changes nothing until a frame handles it. Draw order ties the parts together: what is
 * drawn last is on top and is hit first.
 */
using static Chiselwork.Engine.Tests.UI.UITestKit;

namespace Chiselwork.Engine.Tests.UI;

public class EventSystemTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false, ScreenWidth = 1000, ScreenHeight = 1000 });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Press and release are handled in separate frames, as in an ordinary tap.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Input.Feed.Pointer(at, true);
        _host.Frame();
        Input.Feed.Pointer(at, false);
        _host.Frame();
    }

    [Fact]
    public void Hit_testing_picks_the_topmost_target_and_skips_what_does_not_catch_the_pointer()
    {
        var canvas = MakeCanvas();
        var back = AddGraphic<Image>(canvas.transform, "back", new Rect(0, 0, 500, 500));
        var front = AddGraphic<Image>(canvas.transform, "front", new Rect(100, 100, 200, 200));
        var label = AddGraphic<Text>(front.transform, "label", new Rect(0, 0, 200, 200));
        label.raycastTarget = false;
        _host.Frame();
        var es = EventSystem.Current;

        // This point is inside both images, (400, 400) is inside the back one only, and (700, 700)
        // is inside neither.
        Assert.Same(front, es.RaycastTop(new Vector2(150, 150)));  // the label over it does not catch
        Assert.Same(back, es.RaycastTop(new Vector2(400, 400)));
        Assert.Null(es.RaycastTop(new Vector2(700, 700)));

        front.transform.SetAsFirstSibling(); // now drawn under back
        _host.Frame();
        Assert.Same(back, es.RaycastTop(new Vector2(150, 150)));

        var group = back.sceneObject.AddComponent<CanvasGroup>();
        // The group takes its image out of hit testing while it is still drawn on top, so the
        // pointer reaches the one below.
        group.blocksRaycasts = false;
        _host.Frame();
        Assert.Same(front, es.RaycastTop(new Vector2(150, 150)));
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_on_top_whatever_its_creation_order()
    {
        // Created first but with the higher order, so creation order and sorting order would give
        // opposite answers.
        var over = MakeCanvas(sortingOrder: 5);
        var under = MakeCanvas(sortingOrder: 0);
        // A graphic of this kind still catches the pointer.
        var top = AddGraphic<EmptyGraphic>(over.transform, "top", new Rect(0, 0, 100, 100));
        AddGraphic<Image>(under.transform, "bottom", new Rect(0, 0, 100, 100));
        _host.Frame();
        Assert.Same(top, EventSystem.Current.RaycastTop(new Vector2(50, 50)));
        var order = new List<Canvas>();
        Canvas.GetCanvasesInDrawOrder(order);
        Assert.Equal(new[] { under, over }, order);
    }

    [Fact]
    public void The_pointer_over_ui_flag_follows_the_targets()
    {
        var canvas = MakeCanvas();
        AddGraphic<EmptyGraphic>(canvas.transform, "zone", new Rect(0, 0, 100, 100));
        // Only moves the pointer, since the flag does not depend on a press.
        Input.Feed.MovePointer(new Vector2(50, 50));
        _host.Frame();
        Assert.True(EventSystem.Current.IsPointerOverUI());
        Input.Feed.MovePointer(new Vector2(500, 500));
        _host.Frame();
        Assert.False(EventSystem.Current.IsPointerOverUI());
    }

    [Fact]
    public void A_press_selects_the_control_and_a_press_elsewhere_clears_the_selection()
    {
        var canvas = MakeCanvas();
        var image = AddGraphic<Image>(canvas.transform, "button", new Rect(0, 0, 100, 100));
        image.sceneObject.AddComponent<Button>();
        AddGraphic<Image>(canvas.transform, "panel", new Rect(500, 500, 100, 100));
        _host.Frame();
        var es = EventSystem.Current;

        Input.Feed.Pointer(new Vector2(50, 50), true);
        _host.Frame();
        // Selection happens on the press, before any release.
        Assert.Same(image.sceneObject, es.currentSelectedObject);
        Input.Feed.Pointer(new Vector2(50, 50), false);
        _host.Frame();
        Assert.Same(image.sceneObject, es.currentSelectedObject); // stays after the release

        Tap(new Vector2(550, 550)); // a plain image, not a control
        Assert.Null(es.currentSelectedObject);
        // Selects the button again, so that the next tap on empty space has a selection to clear.
        Tap(new Vector2(50, 50));
        Tap(new Vector2(900, 900)); // nothing at all
        Assert.Null(es.currentSelectedObject);
    }

    [Fact]
    public void A_button_fires_its_list_once_per_click_and_never_while_not_interactable()
    {
        var canvas = MakeCanvas();
        var image = AddGraphic<Image>(canvas.transform, "button", new Rect(0, 0, 100, 100));
        var button = image.sceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _host.Frame();

        Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks);
        Input.Feed.Pointer(new Vector2(50, 50), true);
        // The button stays down over several frames, and the release then adds a single click.
        _host.RunFrames(5); // holding does not click again
        Input.Feed.Pointer(new Vector2(50, 50), false);
        _host.Frame();
        Assert.Equal(2, clicks);

        // Pressing on the button and releasing elsewhere is no click.
        Input.Feed.Pointer(new Vector2(50, 50), true);
        _host.Frame();
        // The pointer is dragged off while still down. A click needs the press and the release on
        // the same control.
        Input.Feed.Pointer(new Vector2(600, 600), true);
        _host.Frame();
        Input.Feed.Pointer(new Vector2(600, 600), false);
        _host.Frame();
        Assert.Equal(2, clicks);

        button.interactable = false;
        Tap(new Vector2(50, 50));
        Assert.Equal(2, clicks);
        // A press on a disabled control does not select it either, and its image takes the
        // disabled colour.
        Assert.Null(EventSystem.Current.currentSelectedObject);
        Assert.Equal(button.colors.disabledColor, image.drawColor);

        // The button's own switch is turned back on, so only the group on the canvas above can be
        // what blocks the next click.
        button.interactable = true;
        var group = canvas.sceneObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Tap(new Vector2(50, 50));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_tap_within_one_frame_still_clicks()
    {
        var canvas = MakeCanvas();
        var image = AddGraphic<Image>(canvas.transform, "button", new Rect(0, 0, 100, 100));
        var button = image.sceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _host.Frame();
        Input.Feed.Pointer(new Vector2(50, 50), true);
        // Both changes are fed before one frame. If only the latest pointer state were kept, the
        // press would be lost and quick taps would do nothing.
        Input.Feed.Pointer(new Vector2(50, 50), false);
        _host.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_on_a_child_without_handlers_reaches_the_control_above_it()
    {
        var canvas = MakeCanvas();
        var image = AddGraphic<Image>(canvas.transform, "button", new Rect(0, 0, 200, 200));
        var button = image.sceneObject.AddComponent<Button>();
        var icon = AddGraphic<Image>(image.transform, "icon", new Rect(10, 10, 50, 50));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        _host.Frame();
        // The icon covers 10 to 60 and is the topmost hit, but it handles no clicks. The press
        // passes up through its parents to the first that does, and that object, not the icon,
        // becomes selected.
        Tap(new Vector2(20, 20));
        Assert.Equal(1, clicks);
        Assert.Same(image.sceneObject, EventSystem.Current.currentSelectedObject);
        Assert.NotNull(icon);
    }

    [Fact]
    public void Graphics_are_listed_back_to_front_with_group_alpha_applied()
    {
        var canvas = MakeCanvas();
        var a = AddGraphic<Image>(canvas.transform, "a", new Rect(0, 0, 10, 10));
        var b = AddGraphic<Image>(a.transform, "b", new Rect(0, 0, 10, 10));
        var c = AddGraphic<Text>(canvas.transform, "c", new Rect(0, 0, 10, 10));
        var hidden = AddGraphic<Image>(canvas.transform, "hidden", new Rect(0, 0, 10, 10));
        hidden.sceneObject.SetActive(false);
        a.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        b.color = new Color(1, 0, 0, 0.8f);
        _host.Frame();
        var list = new List<Graphic>();
        canvas.GetGraphicsInDrawOrder(list);
        // A parent comes before its children and a whole subtree before the next sibling, so b
        // precedes c. The inactive image is left out.
        Assert.Equal(new Graphic[] { a, b, c }, list);
        // The group on the parent scales the child's own alpha: 0.8 x 0.5 = 0.4. The text is
        // outside that group and stays at 1.
        Assert.Equal(0.4f, b.drawColor.a, 4);
        Assert.Equal(1f, c.drawColor.a, 4);
    }
}

/*
 * Checks where UI rectangles end up on screen, given their anchors, pivots, offsets, parents,
 * canvas scale and layout groups. Most tests build a canvas and rectangles with UITestKit, bring
 * the layout up to date with Canvas.ForceUpdateCanvases or a host frame, and compare GetScreenRect
 * with figures worked out by hand. Screen coordinates start at the lower-left corner with y
 * upwards. Display size is changed during some tests, and _host.Frame then carries the change to
 * the canvases.
 */
using static Chiselwork.Engine.Tests.UI.UITestKit;

namespace Chiselwork.Engine.Tests.UI;

public class RectLayoutTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false, ScreenWidth = 1080, ScreenHeight = 1920 });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The size is added to the span between the anchors, and the position moves the pivot away
    /// from the anchor point. In the top-left row the pivot lands at (20, 1920 - 30 = 1890); being
    /// the top-left corner of a box 50 high, it puts the lower edge at 1840. With margins, the
    /// width is 1080 - 40 = 1040, centred, so x is 20.
    /// </summary>
    public static TheoryData<string, float[], float[]> Layouts => new()
    {
        // name, {anchorMinX, anchorMinY, anchorMaxX, anchorMaxY, pivotX, pivotY, posX, posY, sizeX, sizeY},
        // expected screen rect {x, y, w, h} on 1080x1920 and on 540x960 (reference 1080x1920, so everything halves)
        { "centred box", new[] { .5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 200f, 100f }, new[] { 440f, 910f, 200f, 100f } },
        { "top-left corner, pivot top-left, inset", new[] { 0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f }, new[] { 20f, 1840f, 100f, 50f } },
        { "bottom-right, pivot bottom-right", new[] { 1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 80f, 40f }, new[] { 990f, 10f, 80f, 40f } },
        { "full stretch", new[] { 0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, 0f, 0f }, new[] { 0f, 0f, 1080f, 1920f } },
        { "stretch with margins", new[] { 0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -40f, -100f }, new[] { 20f, 50f, 1040f, 1820f } },
        { "top bar stretched horizontally", new[] { 0f, 1f, 1f, 1f, .5f, 1f, 0f, 0f, 0f, 120f }, new[] { 0f, 1800f, 1080f, 120f } },
        { "left half", new[] { 0f, 0f, .5f, 1f, 0f, 0f, 0f, 0f, 0f, 0f }, new[] { 0f, 0f, 540f, 1920f } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_and_pivots_place_rectangles_at_two_screen_sizes(string name, float[] v, float[] expected)
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        var rt = MakeRect(canvas.transform, name, new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), new(v[6], v[7]), new(v[8], v[9]));
        Canvas.ForceUpdateCanvases();
        Near(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.GetScreenRect());

        Display.SetSize(540, 960);
        _host.Frame();
        Near(new Rect(expected[0] / 2, expected[1] / 2, expected[2] / 2, expected[3] / 2), rt.GetScreenRect());
        // Anchored positions stay in reference units while the canvas scale shrinks: an inset of
        // -30 is still -30 here although it covers only 15 pixels.
        Assert.Equal(new Vector2(v[6], v[7]), rt.anchoredPosition);
    }

    /// <summary>
    /// The width ratio is 2160/1080 = 2 and the height ratio 1920/1920 = 1; a match of 0 takes the
    /// first and a match of 1 the second.
    /// </summary>
    [Fact]
    public void Match_width_or_height_decides_the_scale_on_a_wider_screen()
    {
        Display.SetSize(2160, 1920); // twice as wide as the reference, as high
        var byWidth = MakeCanvas(new Vector2(1080, 1920), match: 0f);
        Assert.Equal(2f, byWidth.scaleFactor, 3);
        var byHeight = MakeCanvas(new Vector2(1080, 1920), match: 1f);
        Assert.Equal(1f, byHeight.scaleFactor, 3);
        var rt = byHeight.rectTransform!;
        // The canvas measures itself in scaled units, screen size divided by scale factor, so at
        // scale 1 it is as large as the screen.
        Assert.Equal(new Vector2(2160, 1920), rt.rect.size);
    }

    [Fact]
    public void Nested_rectangles_resize_with_their_parents_and_keep_anchored_positions()
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        // The panel fills the lower half, 1080 by 960. The button's top-right corner sits 10
        // inside the panel's, at (1070, 950), which gives a lower-left corner of (970, 900).
        var panel = MakeRect(canvas.transform, "panel", new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var button = MakeRect(panel, "button", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50));
        Canvas.ForceUpdateCanvases();
        Near(new Rect(970, 900, 100, 50), button.GetScreenRect());

        panel.anchorMax = new Vector2(1, 1); // the panel grows to the whole screen
        Canvas.ForceUpdateCanvases();
        // Only the panel's top edge moved, from 960 to 1920, so the button rises by the same 960.
        Near(new Rect(970, 1860, 100, 50), button.GetScreenRect());
        Assert.Equal(new Vector2(-10, -10), button.anchoredPosition);
    }

    /// <summary>
    /// offsetMin is the distance of the lower-left corner from anchorMin, and offsetMax that of the
    /// upper-right corner from anchorMax, so insets at the top are negative. The bottom is at 60
    /// and the top at 1920 - 90 = 1830, hence the height of 1770.
    /// </summary>
    [Fact]
    public void Offsets_set_the_edges_against_the_anchors()
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        var rt = MakeRect(canvas.transform, "safe", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(0, 60);
        rt.offsetMax = new Vector2(0, -90);
        Canvas.ForceUpdateCanvases();
        Near(new Rect(0, 60, 1080, 1770), rt.GetScreenRect());
        // Both are read back because setting one edge must not disturb the other.
        Assert.Equal(new Vector2(0, 60), rt.offsetMin);
        Assert.Equal(new Vector2(0, -90), rt.offsetMax);
    }

    [Fact]
    public void Instantiating_a_ui_template_under_a_canvas_keeps_its_anchored_layout()
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        var template = Template.Create("Popup", ui: true);
        template.rectTransform!.Stretch();
        var child = MakeRect(template.transform, "Close", new(1, 1), new(1, 1), new(1, 1), new(-20, -20), new(80, 80));
        Assert.NotNull(child);
        // With false, the clone takes its layout relative to the new parent rather than keeping
        // its world position, so the stretched root fills the canvas and the child follows the
        // root's corner.
        var popup = EngineObject.Instantiate(template, canvas.transform, false)!;
        Canvas.ForceUpdateCanvases();
        Near(new Rect(0, 0, 1080, 1920), popup.rectTransform!.GetScreenRect());
        Near(new Rect(980, 1820, 80, 80), popup.transform.Find("Close")!.sceneObject.rectTransform!.GetScreenRect());
    }

    /// <summary>
    /// The anchors are at the canvas's upper-right corner to show that they do not shift the given
    /// world position. The 40 by 40 coin is centred on (300, 500), so its lower-left corner is
    /// (280, 480).
    /// </summary>
    [Fact]
    public void Instantiating_a_ui_template_at_a_world_position_puts_its_pivot_there()
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        var template = Template.Create("Coin", ui: true);
        template.rectTransform!.anchorMin = template.rectTransform.anchorMax = Vector2.One;
        template.rectTransform.sizeDelta = new Vector2(40, 40);
        var coin = EngineObject.Instantiate(template, new Vector3(300, 500, 0), Quaternion.Identity, canvas.transform)!;
        Canvas.ForceUpdateCanvases();
        Near(new Rect(280, 480, 40, 40), coin.rectTransform!.GetScreenRect());
    }

    [Fact]
    public void Reparenting_with_world_position_kept_does_not_move_the_rectangle()
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        var a = MakeRect(canvas.transform, "a", new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(400, 400));
        var b = MakeRect(canvas.transform, "b", new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(300, 300));
        var item = MakeRect(a, "item", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 50));
        Canvas.ForceUpdateCanvases();
        var before = item.GetScreenRect();
        // The item's centre is at (300, 300), while the centre of b, where its anchors now point,
        // is at (930, 1770). With its anchored position still zero it would jump there, so the
        // reparenting has to make up for the difference.
        item.SetParent(b, true);
        Canvas.ForceUpdateCanvases();
        Near(before, item.GetScreenRect());
    }

    [Fact]
    public void A_vertical_layout_group_stacks_active_children_from_the_top()
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        var list = MakeRect(canvas.transform, "list", new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(400, 1000));
        var group = list.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectPadding(10, 10, 20, 0);
        group.spacing = 5;
        var rows = new RectTransform[3];
        for (int i = 0; i < 3; i++) rows[i] = MakeRect(list, $"row{i}", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 100));
        // An inactive row must take neither height nor spacing; if it did, the last row would be
        // at 770 instead of 875.
        rows[1].sceneObject.SetActive(false);
        Canvas.ForceUpdateCanvases();
        // Top of the list is at y = 1100; rows take the inner width (380) and keep their height.
        Near(new Rect(110, 980, 380, 100), rows[0].GetScreenRect());
        Near(new Rect(110, 875, 380, 100), rows[2].GetScreenRect());
    }

    [Fact]
    public void Behaviours_hear_when_their_rectangle_changes_size()
    {
        var canvas = MakeCanvas(new Vector2(1080, 1920));
        var rt = MakeRect(canvas.transform, "stretch", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var probe = rt.sceneObject.AddComponent<ResizeProbe>();
        // This frame settles the first layout, which must not count as a change of size.
        _host.Frame();
        Assert.Equal(0, probe.resized);
        // The width still matches the reference, so the scale stays 1 and the stretched rectangle
        // grows with the screen. One change must give exactly one call.
        Display.SetSize(1080, 2400);
        _host.Frame();
        Assert.Equal(1, probe.resized);
    }

    private sealed class ResizeProbe : Behaviour
    {
        public int resized;
        protected internal override void OnRectTransformDimensionsChange() => resized++;
    }
}

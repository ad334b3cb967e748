using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Tests.Gameplay;
using ZVCore.UI;
using ZVUserInterface;

namespace Chiselwork.Game.Tests.Content;

/// <summary>
/// Every screen of the real first scene at window shapes from a small portrait phone to ultra-wide:
/// what each screen shows lies inside the window and no two of its elements overlap.
/// </summary>
public class WindowShapeLayoutTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 270, 480 }, { 540, 960 }, { 1080, 1920 }, { 1125, 2436 }, { 1080, 1440 },
        { 1920, 1080 }, { 2560, 1080 }, { 3840, 2160 }, { 1280, 720 },
    };

    // Frames over which the looping pulses are sampled: more than the slowest pulse's period.
    private const int PULSE_FRAMES = 70;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_screen_fits_the_window_without_overlaps(int width, int height)
    {
        using var rig = new PlayRig(new Vector2(width, height));
        rig.Host.RunFrames(2);
        CheckScreen(rig, "start screen");

        OpenSettings(rig);
        CheckPopup(rig, FindPopup<PopUpSettings>(), "settings popup");
        CloseSettings(rig);

        rig.StartLevel();
        rig.Release();
        CheckScreen(rig, "game screen");

        PressEscape(rig);
        CheckPopup(rig, FindPopup<PopUpPause>(), "pause menu");
        PressEscape(rig);
        Assert.Null(FindPopup<PopUpPause>());

        rig.ForceHammerStage();
        rig.Host.RunFrames(20);
        CheckScreen(rig, "hammer stage");

        rig.Tap();
        rig.Host.RunSeconds(2.5f);
        rig.Hold();
        rig.Host.RunSeconds(3.5f);
        rig.Release();
        Assert.IsType<LevelCompleteScreen>(rig.Current);
        rig.Host.RunSeconds(1f);
        CheckScreen(rig, "level-complete screen");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_view_fills_the_window_or_leaves_bands_only_on_portrait_screens(int width, int height)
    {
        using var rig = new PlayRig(new Vector2(width, height));
        rig.Host.RunFrames(2);
        var main = Camera.main!;
        var rect = main.rect;
        if (width > height)
        {
            Assert.Equal(new Rect(0f, 0f, 1f, 1f), rect);
            return;
        }
        // A portrait screen keeps the fitted portrait view; the band camera draws the backdrop around it at the same scale.
        Assert.True(MathF.Abs(main.aspect - 0.56097174f) < 0.01f, $"view aspect {main.aspect}");
        var bands = SceneObject.Find("Band Backdrop Camera")!.GetComponent<Camera>()!;
        bool leavesBands = rect.width < 1f || rect.height < 1f;
        Assert.Equal(leavesBands, bands.isActiveAndEnabled);
        if (!leavesBands) return;
        float perPixelMain = MathF.Tan(main.fieldOfView * MathF.PI / 360f) / (rect.height * height);
        float perPixelBands = MathF.Tan(bands.fieldOfView * MathF.PI / 360f) / height;
        Assert.Equal(perPixelMain, perPixelBands, 5);
    }

    [Fact]
    public void The_view_follows_the_window_when_it_changes_shape()
    {
        using var rig = new PlayRig(new Vector2(540, 960));
        rig.Host.RunFrames(2);
        Assert.True(Camera.main!.rect.width < 1f);
        Display.SetSize(1920, 1080);
        rig.Host.RunFrames(2);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), Camera.main!.rect);
    }

    private static void PressEscape(PlayRig rig)
    {
        Input.Feed.Key(KeyCode.Escape, true);
        rig.Host.Frame();
        Input.Feed.Key(KeyCode.Escape, false);
        rig.Host.RunFrames(30);
    }

    private static void OpenSettings(PlayRig rig)
    {
        var gear = SceneObject.Find("Settings")!.rectTransform!.GetScreenRect().center;
        rig.Tap(gear);
        rig.Host.RunFrames(30);
        Assert.NotNull(FindPopup<PopUpSettings>());
    }

    private static void CloseSettings(PlayRig rig)
    {
        var close = SceneObject.Find("CloseButton")!.rectTransform!.GetScreenRect().center;
        rig.Tap(close);
        rig.Host.RunFrames(30);
        Assert.Null(FindPopup<PopUpSettings>());
        rig.Pointer = new Vector2(Display.width * 0.5f, Display.height * 0.5f);
    }

    private static T? FindPopup<T>() where T : Component => EngineObject.FindFirstObjectByType<T>();

    /// <summary>The screen's own elements (its direct children), each sampled over the pulses' periods.</summary>
    private static void CheckScreen(PlayRig rig, string stage)
    {
        var screen = rig.Current;
        Assert.NotNull(screen);
        var boxes = SampleElements(rig, screen!.transform);
        CheckBoxes(boxes, stage, Allowed);
    }

    private static void CheckPopup(PlayRig rig, Component? popup, string stage)
    {
        Assert.NotNull(popup);
        var panel = popup!.transform.Find("Panel")!;
        var boxes = SampleElements(rig, panel);
        var panelBox = ((RectTransform)panel).GetScreenRect();
        Assert.True(Inside(panelBox, new Rect(0f, 0f, Display.width, Display.height)), $"{stage}: the panel {panelBox} leaves the {Display.width}x{Display.height} window");
        foreach (var (name, box) in boxes)
            Assert.True(Inside(box, panelBox), $"{stage}: '{name}' {box} leaves the panel {panelBox}");
        CheckBoxes(boxes, stage, (_, _) => false);
    }

    // A star of the progress bar sits on the bar by design.
    private static bool Allowed(string a, string b) =>
        (a.StartsWith("Star", StringComparison.Ordinal) && b == "Bar") || (b.StartsWith("Star", StringComparison.Ordinal) && a == "Bar");

    private static void CheckBoxes(List<(string name, Rect box)> boxes, string stage, Func<string, string, bool> mayOverlap)
    {
        var window = new Rect(0f, 0f, Display.width, Display.height);
        Assert.NotEmpty(boxes);
        foreach (var (name, box) in boxes)
            Assert.True(Inside(box, window), $"{stage} at {Display.width}x{Display.height}: '{name}' {box} leaves the window");
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                if (mayOverlap(boxes[i].name, boxes[j].name)) continue;
                Assert.False(boxes[i].box.Overlaps(boxes[j].box),
                    $"{stage} at {Display.width}x{Display.height}: '{boxes[i].name}' {boxes[i].box} overlaps '{boxes[j].name}' {boxes[j].box}");
            }
    }

    private static List<(string name, Rect box)> SampleElements(PlayRig rig, Transform root)
    {
        var union = new Dictionary<string, Rect>();
        for (int frame = 0; frame < PULSE_FRAMES; frame++)
        {
            for (int i = 0; i < root.childCount; i++)
            {
                var child = root.GetChild(i);
                var so = child.sceneObject;
                // A text's drop shadow goes with its text.
                if (!so.activeInHierarchy || so.name.EndsWith("Shadow", StringComparison.Ordinal)) continue;
                if (InkBox(child) is not Rect box) continue;
                union[so.name] = union.TryGetValue(so.name, out var had) ? Union(had, box) : box;
            }
            rig.Host.Frame();
        }
        return union.Select(kv => (kv.Key, kv.Value)).ToList();
    }

    /// <summary>What an element draws: its images' rectangles and its texts' inked extents, over its whole subtree.</summary>
    private static Rect? InkBox(Transform t)
    {
        Rect? box = null;
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return null;
        if (so.GetComponent<Text>() is Text text && text.enabled && text.text.Length > 0) box = TextBox(text);
        else if (so.GetComponent<Image>() is Image image && image.enabled && image.color.a > 0.01f) box = ((RectTransform)t).GetScreenRect();
        for (int i = 0; i < t.childCount; i++)
            if (InkBox(t.GetChild(i)) is Rect child) box = box is Rect b ? Union(b, child) : child;
        return box;
    }

    private static Rect TextBox(Text text)
    {
        var rt = text.rectTransform!;
        var full = rt.GetScreenRect();
        var size = rt.rect;
        float sx = size.width > 0f ? full.width / size.width : 1f, sy = size.height > 0f ? full.height / size.height : 1f;
        float w = MathF.Min(text.preferredWidth, size.width) * sx, h = MathF.Min(text.preferredHeight, size.height) * sy;
        return new Rect(full.center.X - w * 0.5f, full.center.Y - h * 0.5f, w, h);
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    private static bool Inside(Rect box, Rect outer) =>
        box.xMin >= outer.xMin - 0.5f && box.yMin >= outer.yMin - 0.5f && box.xMax <= outer.xMax + 0.5f && box.yMax <= outer.yMax + 0.5f;
}

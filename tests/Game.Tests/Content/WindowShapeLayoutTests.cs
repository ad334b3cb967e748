/*
 * Plays the game's screens at several window sizes and checks both the layout of their elements
 * and the camera's view rectangle. The layout test walks from the start screen to level completion
 * in one PlayRig, and its check helpers sample element boxes over many frames before handing them
 * to UiElementBoxes. The camera tests read the main and band cameras directly, at a fixed size and
 * after a resize.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Tests.Gameplay;
using ZVCore.UI;
using ZVUserInterface;
using Chiselwork.Game.Autoplay;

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

    /// <summary>
    /// The steps form one play-through: each begins in the state the last one left, so popups must
    /// be closed before play goes on and reordering steps changes what is checked.
    /// </summary>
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
        // Landscape shapes must fill the window exactly, so nothing about bands applies to them.
        if (width > height)
        {
            Assert.Equal(new Rect(0f, 0f, 1f, 1f), rect);
            return;
        }
        // A portrait screen keeps the fitted portrait view; the band camera draws the backdrop around it at the same scale.
        Assert.True(MathF.Abs(main.aspect - 0.56097174f) < 0.01f, $"view aspect {main.aspect}");
        var bands = SceneObject.Find("Band Backdrop Camera")!.GetComponent<Camera>()!;
        // Depends on the window's aspect: 1080x1440 is 0.75, so a full-height view near 0.561
        // spans about 0.748 of the width and leaves bands.
        bool leavesBands = rect.width < 1f || rect.height < 1f;
        Assert.Equal(leavesBands, bands.isActiveAndEnabled);
        if (!leavesBands) return;
        // Multiplying by PI / 360 turns degrees into half the angle in radians. The tangent is
        // then half the view's height at unit distance, and dividing by the pixel height gives a
        // scale per pixel. The main camera covers only rect.height of the window, the band camera
        // all of it.
        float perPixelMain = MathF.Tan(main.fieldOfView * MathF.PI / 360f) / (rect.height * height);
        float perPixelBands = MathF.Tan(bands.fieldOfView * MathF.PI / 360f) / height;
        Assert.Equal(perPixelMain, perPixelBands, 5);
    }

    [Fact]
    public void The_view_follows_the_window_when_it_changes_shape()
    {
        using var rig = new PlayRig(new Vector2(540, 960));
        rig.Host.RunFrames(2);
        var main = Camera.main!;
        // At 540x960 the window's aspect is 0.5625, just wider than the view, so the width is only
        // about 0.997 yet still counts as leaving bands.
        Assert.True(main.rect.width < 1f);
        // With bands the band camera draws the backdrop once for the whole window; the view keeps it.
        Assert.False(main.clearColor);
        Assert.Equal(0, main.cullingMask & (1 << Chiselwork.Game.Content.GameScene.BACKDROP_LAYER_INDEX));
        Display.SetSize(1920, 1080);
        rig.Host.RunFrames(2);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), main.rect);
        Assert.True(main.clearColor);
        // A mask of -1 has all bits set, so the main camera draws the backdrop layer again once
        // the bands are gone.
        Assert.Equal(-1, main.cullingMask);
    }

    private static void PressEscape(PlayRig rig)
    {
        // The key is down for exactly one frame, then 30 frames pass so the popup can finish
        // opening or closing before the caller looks for it.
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
        // Moves the pointer off the close button to the window's centre, so later steps don't
        // start from there.
        rig.Pointer = new Vector2(Display.width * 0.5f, Display.height * 0.5f);
    }

    private static T? FindPopup<T>() where T : Component => EngineObject.FindFirstObjectByType<T>();

    /// <summary>The screen's own elements (its direct children), each sampled over the pulses' periods.</summary>
    private static void CheckScreen(PlayRig rig, string stage)
    {
        var screen = rig.Current;
        Assert.NotNull(screen);
        var window = new Rect(0f, 0f, Display.width, Display.height);
        var boxes = SampleElements(rig, screen!.transform);
        // An empty list would yield no problems and let the check pass without looking at
        // anything.
        Assert.NotEmpty(boxes);
        var problems = UiElementBoxes.Problems(boxes, window, $"{stage} at {Display.width}x{Display.height}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Works in two stages: the panel must lie inside the window, then its elements are held to the
    /// panel's box, which is stricter than the window.
    /// </summary>
    private static void CheckPopup(PlayRig rig, Component? popup, string stage)
    {
        Assert.NotNull(popup);
        var panel = (RectTransform)popup!.transform.Find("Panel")!;
        var boxes = SampleElements(rig, panel);
        var panelBox = panel.GetScreenRect();
        var window = new Rect(0f, 0f, Display.width, Display.height);
        Assert.True(UiElementBoxes.Problems(new[] { ("Panel", panelBox) }, window, stage).Count == 0,
            $"{stage}: the panel {panelBox} leaves the {Display.width}x{Display.height} window");
        var problems = UiElementBoxes.Problems(boxes, panelBox, $"{stage} at {Display.width}x{Display.height}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Grows one box per name to cover all the places it reaches: spans 0 to 10 and 2 to 14 become
    /// 0 to 14. Sampling also runs the game forward by PULSE_FRAMES frames, so callers resume later
    /// than they started.
    /// </summary>
    private static List<(string name, Rect box)> SampleElements(PlayRig rig, Transform root)
    {
        var union = new Dictionary<string, Rect>();
        for (int frame = 0; frame < PULSE_FRAMES; frame++)
        {
            foreach (var (name, box) in UiElementBoxes.Of(root))
                union[name] = union.TryGetValue(name, out var had) ? UiElementBoxes.Union(had, box) : box;
            rig.Host.Frame();
        }
        return union.Select(kv => (kv.Key, kv.Value)).ToList();
    }
}

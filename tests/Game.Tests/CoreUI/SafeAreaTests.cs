/*
 * Checks how ZorvexCanvas turns the display's safe area, given in pixels, into the offsets of a
 * stretched rectangle, given in canvas units. Make builds the canvases, a frame lets the component
 * apply the area, and the tests then read offsetMin and offsetMax. A safe area that starts at the
 * bottom edge gives no inset at all, even when its top is cut. The same pair of objects also
 * serves to test the background image.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVCore.UI;

namespace Chiselwork.Game.Tests.CoreUI;

public class SafeAreaTests : IDisposable
{
    private readonly EngineHost m_host = TestHost.Create();
    public void Dispose() => m_host.Dispose();

    // A root canvas with a full-screen canvas below it that the safe area insets.
    private static (ZorvexCanvas fit, RectTransform safe) Make(bool top = true, bool bottom = true)
    {
        var rootObject = new SceneObject("MainCanvas", null, ui: true);
        rootObject.AddComponent<Canvas>();
        rootObject.AddComponent<CanvasScaler>(); // 1080 x 1920 reference
        var safeObject = new SceneObject("SafeArea", rootObject.transform, ui: true);
        // Stretching starts the rectangle with zero offsets, so whatever is read later comes from
        // the safe area.
        safeObject.rectTransform!.Stretch();
        var canvas = safeObject.AddComponent<Canvas>();
        var fit = safeObject.AddComponent<ZorvexCanvas>();
        // The fields are filled before a test runs its first frame, so that frame already works
        // with them.
        fit.m_canvas = canvas;
        fit.m_useTopSafeArea = top;
        fit.m_useBottomSafeArea = bottom;
        return (fit, safeObject.rectTransform!);
    }

    /// <summary>
    /// Each row holds a label, the safe area as x, y, width and height, the top and bottom
    /// switches, and the expected offsets as min x, min y, max x, max y. For (0, 30, 540, 870) the
    /// bottom gap is 30 px, which gives 60 units. The top gap is 960 - 30 - 870 = 60 px, which
    /// gives -120, negative because the upper edge moves down.
    /// </summary>
    public static TheoryData<string, float[], bool, bool, float[]> Cases => new()
    {
        // screen 540 x 960 is half the reference: canvas units are twice the pixels
        { "no insets", new[] { 0f, 0f, 540f, 960f }, true, true, new[] { 0f, 0f, 0f, 0f } },
        { "notch on top only: no offsets at all", new[] { 0f, 0f, 540f, 900f }, true, true, new[] { 0f, 0f, 0f, 0f } },
        { "home bar and notch", new[] { 0f, 30f, 540f, 870f }, true, true, new[] { 0f, 60f, 0f, -120f } },
        { "home bar and notch, top ignored", new[] { 0f, 30f, 540f, 870f }, false, true, new[] { 0f, 60f, 0f, 0f } },
        { "home bar and notch, bottom ignored", new[] { 0f, 30f, 540f, 870f }, true, false, new[] { 0f, 0f, 0f, -120f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_canvas_is_inset_to_the_safe_area_only_when_it_starts_above_the_bottom(string what, float[] safe, bool top, bool bottom, float[] offsets)
    {
        // Set before the canvas exists, so its first application already sees this area.
        Display.SetSafeArea(new Rect(safe[0], safe[1], safe[2], safe[3]));
        var (_, rt) = Make(top, bottom);
        m_host.Frame();
        var got = new[] { rt.offsetMin.X, rt.offsetMin.Y, rt.offsetMax.X, rt.offsetMax.Y };
        for (int i = 0; i < 4; i++) Assert.True(MathF.Abs(offsets[i] - got[i]) < 0.01f, $"{what}: {string.Join(", ", got)}");
    }

    [Fact]
    public void Applying_again_after_a_screen_change_gives_the_same_insets()
    {
        Display.SetSafeArea(new Rect(0, 30, 540, 840));
        var (fit, rt) = Make();
        m_host.Frame();
        var first = (rt.offsetMin, rt.offsetMax);
        // Applying must set the offsets and not add to them: the bottom inset of 60 would
        // otherwise grow with each call.
        fit.ApplySafeArea();
        fit.OnValidate();
        Display.SetSafeArea(new Rect(0, 30, 540, 840)); // the canvas hears of the change and applies again
        m_host.RunFrames(2);
        Assert.Equal(first, (rt.offsetMin, rt.offsetMax));
        Canvas.ForceUpdateCanvases();
        var r = rt.GetScreenRect();
        // Read back in screen pixels, the rectangle must match the safe area again. The last
        // argument is the number of decimals compared.
        Assert.Equal(30f, r.y, 2);
        Assert.Equal(840f, r.height, 2);
    }

    [Fact]
    public void A_new_safe_area_is_applied_when_the_screen_reports_it()
    {
        var (_, rt) = Make();
        m_host.Frame();
        Assert.Equal(Vector2.Zero, rt.offsetMin);
        Display.SetSafeArea(new Rect(0, 40, 540, 880)); // the device turned: 40 px of home bar and of notch appear
        m_host.Frame();
        // 40 px at the bottom make 80 units, and the top gap of 960 - 40 - 880 = 40 px makes -80.
        Assert.Equal(80f, rt.offsetMin.Y, 2);
        Assert.Equal(-80f, rt.offsetMax.Y, 2);
    }

    [Fact]
    public void The_background_shows_its_sprite_or_hides()
    {
        var (fit, rt) = Make();
        var bg = new SceneObject("Background", rt, ui: true).AddComponent<Image>();
        fit.m_backgroundImage = bg;
        m_host.Frame();
        // No sprite was set, so the background object is switched off.
        Assert.False(bg.sceneObject.activeSelf);

        // A second canvas is built so that its sprite is in place before its first frame.
        var (fit2, rt2) = Make();
        var bg2 = new SceneObject("Background", rt2, ui: true).AddComponent<Image>();
        fit2.m_backgroundImage = bg2;
        fit2.m_bgSprite = Sprite.White();
        m_host.Frame();
        Assert.Same(Sprite.White(), bg2.sprite);
        Assert.True(bg2.sceneObject.activeSelf);
    }
}

/*
 * Builds a test interface in one pass: a root canvas, then labels and images, each placed by an
 * anchor, an offset and a size in units of a 1080 by 1920 reference layout. Parents come before
 * children, as the fill and stars hang from the bar and the button's text from its image. Nothing
 * is returned: once built, TimerSweep turns the dial by itself and the button answers clicks
 * through its listener.
 */
using Chiselwork.Game.Content;

namespace Chiselwork.Desktop.Scenes;

/// <summary>The test scene's interface: a title in rich text, a progress bar with stars, a radial timer and a button.</summary>
internal static class TestCanvas
{
    public static void Build()
    {
        var root = new SceneObject("Canvas", null, ui: true);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        var t = root.transform;

        UiBuilder.Label(t, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1000f, 140f),
            "<b>Chiselwork</b> <color=#FFD24A>desktop</color> <i>test</i>", 84, Color.white);

        // The accented letters, dash, curly quotes and ellipsis lie outside ASCII, so this line
        // shows whether the font's extra codepoints were loaded.
        UiBuilder.Label(t, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(940f, 100f),
            "Lit shapes, soft shadows, a ribbon, a glass block; ÀÉÎÕÜ ñ ß – “quotes” …", 40, new Color(0.12f, 0.14f, 0.2f));

        var bar = UiBuilder.Add<Image>(t, "Bar", new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(820f, 64f));
        // The radius is half the bar's height of 64, which makes the ends full half circles; the
        // fill does the same with 22 of 44.
        bar.sprite = Sprite.RoundedRectangle(32f);
        bar.color = new Color(0f, 0f, 0f, 0.35f);
        var fill = UiBuilder.Add<Image>(bar.transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 44f));
        fill.sprite = Sprite.RoundedRectangle(22f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0.62f;
        fill.color = new Color(0.35f, 0.85f, 0.45f);
        for (int i = 0; i < 3; i++)
        {
            // Offsets count from the bar's middle and give -180, 80 and 340; the last star, 48
            // wide to each side, still ends inside the bar's half width of 410.
            var star = UiBuilder.Add<Image>(bar.transform, "Star" + i, new Vector2(0.5f, 0.5f), new Vector2(-180f + i * 260f, 0f), new Vector2(96f, 96f));
            star.sprite = Sprite.Star();
            star.color = i < 2 ? new Color(1f, 0.82f, 0.2f) : new Color(1f, 1f, 1f, 0.55f);
        }

        var picture = UiBuilder.Add<Image>(t, "Picture", new Vector2(1f, 0f), new Vector2(-150f, 560f), new Vector2(170f, 170f));
        picture.sprite = Sprite.Create(TestMeshes.Checker(32, 4, new Color(1f, 0.9f, 0.3f), new Color(0.9f, 0.3f, 0.5f)));
        picture.color = Color.white;

        var dial = UiBuilder.Add<Image>(t, "Timer back", new Vector2(0f, 0f), new Vector2(150f, 330f), new Vector2(170f, 170f));
        dial.sprite = Sprite.Circle();
        dial.color = new Color(0f, 0f, 0f, 0.3f);
        var sweep = UiBuilder.Add<Image>(dial.transform, "Timer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        sweep.sprite = Sprite.Circle();
        sweep.type = Image.Type.Filled;
        sweep.fillMethod = Image.FillMethod.Radial360;
        sweep.fillOrigin = (int)Image.Origin360.Top;
        sweep.color = new Color(1f, 0.45f, 0.3f);
        // The sweep gets no fill amount here because TimerSweep sets it on each update; without
        // this target the component does nothing.
        dial.sceneObject.AddComponent<TimerSweep>().target = sweep;

        var buttonImage = UiBuilder.Add<Image>(t, "Button", new Vector2(0.5f, 0f), new Vector2(90f, 330f), new Vector2(560f, 150f));
        buttonImage.sprite = Sprite.RoundedRectangle(40f);
        buttonImage.color = new Color(0.2f, 0.45f, 0.95f);
        var button = buttonImage.sceneObject.AddComponent<Button>();
        button.targetGraphic = buttonImage;
        UiBuilder.Label(buttonImage.transform, "Label", UiBuilder.Middle, Vector2.Zero, new Vector2(540f, 140f), "TAP TO CONTINUE", 56, Color.white, FontStyle.Bold);
        button.onClick.AddListener(() => Log.Info("Test button clicked"));
    }
}

/*
 * Builds the objects of the two play-screen hints in code and hands them to the components that
 * animate them. Build runs once per screen and calls one builder per hint; each creates its rects
 * and images, adds a ChiselHint or PolishHint, and fills in that component's public fields. From
 * then on the components own the visibility: they change alpha, scale, anchors and fill each
 * frame. Everything starts transparent or inactive, so nothing shows before a component decides it
 * should.
 */
namespace Chiselwork.Game.Content;

/// <summary>Builds the hints of the play screen: the dragging hand of the chisel stage and the polishing prompt with its meter.</summary>
internal static class GameHints
{
    /// <summary>
    /// Size of the fill itself. The meter's back is 16 units larger both ways, 576 by 50, which
    /// leaves a rim of 8 units on each side.
    /// </summary>
    private const float METER_WIDTH = 560f;
    private const float METER_HEIGHT = 34f;

    /// <summary>Adds both hints to a play screen under construction; they sit over everything else and catch no pointer.</summary>
    public static void Build(Transform screen)
    {
        BuildChiselHint(screen);
        BuildPolishHint(screen);
    }

    private static void BuildChiselHint(Transform screen)
    {
        var root = Stretch(screen, "ChiselHint");
        var hint = root.sceneObject.AddComponent<ChiselHint>();
        // The middle anchor is only a starting value: ChiselHint.Apply rewrites the anchors along
        // the drag. The zero offset has to stay, since it puts the ring exactly on the anchor.
        var ring = UiBuilder.Rect(root, "Touch", UiBuilder.Middle, Vector2.Zero, new Vector2(150f, 150f));
        hint.m_ring = ring;
        hint.m_ringImage = Picture(ring, HintArt.Ring);
        var hand = UiBuilder.Rect(root, "Hand", UiBuilder.Middle, Vector2.Zero, new Vector2(230f, 230f));
        // The fingertip, not the picture's middle, follows the path.
        hand.pivot = HintArt.HAND_TIP;
        hint.m_hand = hand;
        hint.m_handImage = Picture(hand, HintArt.Hand);
    }

    private static void BuildPolishHint(Transform screen)
    {
        var root = UiBuilder.Rect(screen, "PolishHint", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(900f, 260f));
        // The component goes on the screen and not on root, because PolishHint.Apply deactivates
        // root whenever the visibility is 0. On root it would stop updating and could not fade
        // itself in.
        var hint = screen.sceneObject.AddComponent<PolishHint>();
        hint.m_root = root;
        hint.m_group = root.sceneObject.AddComponent<CanvasGroup>();
        hint.m_group.blocksRaycasts = false;

        var pill = UiBuilder.Rect(root, "Prompt", new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(640f, 130f));
        var back = pill.sceneObject.AddComponent<Image>();
        back.sprite = Sprite.RoundedRectangle(0.5f);
        back.color = UiStyle.PANEL;
        back.raycastTarget = false;
        hint.m_promptBack = back;
        hint.m_prompt = UiBuilder.Label(pill, "Label", UiBuilder.Middle, Vector2.Zero, new Vector2(620f, 120f), "Rub to polish!", 72, UiStyle.INK, FontStyle.Bold);

        var meter = UiBuilder.Rect(root, "Meter", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(METER_WIDTH + 16f, METER_HEIGHT + 16f));
        var meterBack = meter.sceneObject.AddComponent<Image>();
        meterBack.sprite = Sprite.RoundedRectangle(0.5f);
        meterBack.color = UiStyle.BAR_BACK;
        meterBack.raycastTarget = false;
        var fill = UiStyle.LeftFilledBar(UiBuilder.Rect(meter, "Fill", UiBuilder.Middle, Vector2.Zero, new Vector2(METER_WIDTH, METER_HEIGHT)).sceneObject.AddComponent<Image>(), UiStyle.GOLD);
        fill.raycastTarget = false;
        hint.m_meterFill = fill;
        root.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Anchors in opposite corners with zero offsets make the rect follow its parent's size.
    /// ChiselHint relies on this: its m_from and m_to are anchors within this rect, so they are
    /// fractions of the screen only while it fills the screen.
    /// </summary>
    private static RectTransform Stretch(Transform parent, string name)
    {
        var so = new SceneObject(name, parent, ui: true);
        var rt = so.rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Starts at alpha 0 until ChiselHint.Apply sets the colour, and is no raycast target, so a
    /// press on the hand reaches what lies beneath.
    /// </summary>
    private static Image Picture(RectTransform rect, PixelImage picture)
    {
        var image = rect.sceneObject.AddComponent<Image>();
        image.sprite = ArtLibrary.Sprite(picture);
        image.color = Color.white.WithAlpha(0f);
        image.raycastTarget = false;
        return image;
    }
}

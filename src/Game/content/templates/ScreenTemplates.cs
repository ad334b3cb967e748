/*
 * Builds the game's user interface in code: Register makes one template per screen, while
 * RootCanvas separately makes the canvas that screens live under. The screen builders start from
 * Screen, which creates a stretched root carrying the screen's component, then hang labels, bars
 * and buttons on that root. Parts a screen has to drive at run time are handed over through its m_
 * fields, so a new moving part needs both its object here and an assignment. Star and Pulse supply
 * the animation, building clips and controllers from curves instead of loading them.
 */
using ZVCore.UI;

namespace Chiselwork.Game.Content;

/// <summary>
/// The root canvas and the five screen templates under their resource paths: the start screen, the
/// game screen with its progress bar, stars and tap-to-smash prompt, the level-complete screen with
/// its continue button, and the two screens the game never shows.
/// </summary>
internal static class ScreenTemplates
{
    // Star targets as fractions of the wall's required share: the third star comes with the hammer.
    private static readonly float[] StarTargets = { 0.3f, 0.6f, 1.0f };
    /// <summary>
    /// The fill's size, the bar's end markers and the stars' offsets are all worked out from this
    /// width, so changing it moves them together.
    /// </summary>
    private const float BAR_WIDTH = 780f;
    private const float BAR_HEIGHT = 54f;
    // Between the level-complete screen's stars, centre to centre.
    private const float STAR_SPACING = 216f;

    /// <summary>
    /// The root canvas every screen is made under, scaled from a 1080 x 1920 portrait layout so that
    /// the whole layout always fits: a landscape or wider window adds canvas width at the sides, a
    /// taller one adds height, and nothing designed for the portrait rectangle leaves the window.
    /// </summary>
    public static Canvas RootCanvas()
    {
        var so = new SceneObject("Canvas", null, ui: true);
        var canvas = so.AddComponent<Canvas>();
        var scaler = so.AddComponent<CanvasScaler>();
        // With Expand the smaller of the two window-to-reference ratios sets the scale. A 1920 x
        // 1080 window gives min(1920/1080, 1080/1920) = 0.5625, so the canvas is about 3413 x 1920
        // units: full design height, with spare width at the sides.
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.screenMatchMode = ScreenMatchMode.Expand;
        return canvas;
    }

    /// <summary>
    /// The five calls pass nothing to one another. A further screen needs a call here as well as an
    /// entry in GameScreenManager.ScreenDir for its ScreenID.
    /// </summary>
    public static void Register()
    {
        StartScreenTemplate();
        GameScreenTemplate();
        LevelCompleteTemplate();
        // These two get only the stretched root and their component, with no children built and no
        // fields assigned.
        Screen<GameOverScreen>(ScreenID.GAME_OVER, "GameOverScreen");
        Screen<LevelSelectScreen>(ScreenID.LEVEL_SELECT, "LevelSelectScreen");
    }

    private static T Screen<T>(ScreenID id, string name) where T : ZVUserInterface.Screen, new()
    {
        // The resource path is looked up by the enum's number, so ScreenDir has to keep the order
        // of ScreenID; a mismatch would register a screen under another screen's path.
        var root = Template.Create(name, GameScreenManager.ScreenDir[(int)id], ui: true);
        root.rectTransform!.Stretch();
        return root.AddComponent<T>();
    }

    private static void StartScreenTemplate()
    {
        var screen = Screen<StartScreen>(ScreenID.START_SCREEN, "StartScreen");
        var root = screen.transform;
        UiStyle.Shadow(UiBuilder.Label(root, "Title", new Vector2(0.5f, 0.935f), Vector2.Zero, new Vector2(1000f, 150f), "CHISELWORK", 112, UiStyle.INK, FontStyle.Bold), 7f);
        var pill = UiBuilder.Rect(root, "LevelPill", new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(420f, 116f));
        var pillImage = pill.sceneObject.AddComponent<Image>();
        // The corner radius is half the pill's height of 116, which makes each end a half circle.
        // Sliced drawing then keeps those ends round while only the middle stretches to the 420
        // width.
        pillImage.sprite = Sprite.RoundedRectangle(58f);
        pillImage.type = Image.Type.Sliced;
        pillImage.color = UiStyle.ACCENT;
        // The pill is decoration, so it must not catch a touch meant for the screen behind it.
        pillImage.raycastTarget = false;
        screen.m_levelDisplayText = UiBuilder.Label(pill, "Level", UiBuilder.Middle, Vector2.Zero, new Vector2(400f, 106f), "Level 1", 76, Color.white, FontStyle.Bold);
        var hint = UiBuilder.Label(root, "Hint", new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(900f, 110f), "Touch and hold to start", 68, UiStyle.INK, FontStyle.Bold);
        Pulse(hint.sceneObject, 1.08f, 1.1f);

        // The settings button: a press on it opens the popup and does not start the level.
        var settings = UiBuilder.Rect(root, "Settings", new Vector2(0.9f, 0.05f), Vector2.Zero, new Vector2(130f, 130f + UiStyle.BUTTON_EDGE));
        var face = UiStyle.ChunkyButton(settings, UiStyle.PANEL, 44f);
        UiStyle.Icon(face.rectTransform!, "Gear", ArtLibrary.GearIcon, new Vector2(0.5f, 0.5f), new Vector2(88f, 88f), UiStyle.INK_SOFT);
        var opener = settings.sceneObject.AddComponent<ZVUserInterface.SettingsButton>();
        var settingsButton = settings.sceneObject.AddComponent<Button>();
        // No Image is added to this object here: the lookup relies on ChunkyButton having put one
        // there, so that call has to come first.
        settingsButton.targetGraphic = settings.sceneObject.GetComponent<Image>();
        // The click is bound by target and method name; nameof turns a renamed handler into a
        // compile error instead of a dead button.
        settingsButton.onClick.Add(opener, nameof(ZVUserInterface.SettingsButton.OnPress));
        GalleryTemplates.AddStartButton(root, settings);
    }

    private static void GameScreenTemplate()
    {
        var screen = Screen<GameScreen>(ScreenID.GAMEPLAY_SCREEN, "GameScreen");
        var root = screen.transform;
        screen.m_levelDisplayText = UiBuilder.Label(root, "Level", new Vector2(0.5f, 0.935f), Vector2.Zero, new Vector2(900f, 110f), "Level 1", 76, UiStyle.INK, FontStyle.Bold);

        // The extra 16 units on each dimension leave an 8-unit border around the centred fill.
        var bar = UiBuilder.Rect(root, "Bar", new Vector2(0.5f, 0.87f), Vector2.Zero, new Vector2(BAR_WIDTH + 16f, BAR_HEIGHT + 16f));
        var back = bar.sceneObject.AddComponent<Image>();
        back.sprite = Sprite.RoundedRectangle(0.5f);
        back.color = UiStyle.BAR_BACK;
        screen.m_barFill = UiStyle.LeftFilledBar(UiBuilder.Rect(bar, "Fill", UiBuilder.Middle, Vector2.Zero, new Vector2(BAR_WIDTH, BAR_HEIGHT)).sceneObject.AddComponent<Image>(), UiStyle.POSITIVE);
        // The markers sit at the fill's ends, not the frame's. Anchors are fractions of the
        // 796-unit frame, so the start is 0.5 - 390/796, about 0.01, which is 8 units in from the
        // left edge; the end mirrors it at about 0.99.
        screen.m_barStart = UiBuilder.Rect(bar, "Start", new Vector2(0.5f - BAR_WIDTH * 0.5f / (BAR_WIDTH + 16f), 0.5f), Vector2.Zero, new Vector2(1f, 1f));
        screen.m_barEnd = UiBuilder.Rect(bar, "End", new Vector2(0.5f + BAR_WIDTH * 0.5f / (BAR_WIDTH + 16f), 0.5f), Vector2.Zero, new Vector2(1f, 1f));

        // The screen gets its own copy, so nothing it writes to its targets can alter the shared
        // array.
        screen.m_targets = (float[])StarTargets.Clone();
        var stars = new UIAnimator[StarTargets.Length];
        // Each star sits over its target on the bar, whatever the canvas's width.
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i] = Star(root, $"Star{i + 1}", 0.5f, 0.87f);
            // The star is anchored at the bar's centre, so a target becomes an offset from the
            // middle: 0.3 gives -156, 0.6 gives 78 and 1.0 gives 390, which is the bar's right
            // end.
            stars[i].sceneObject.rectTransform!.anchoredPosition = new Vector2((StarTargets[i] - 0.5f) * BAR_WIDTH, 0f);
        }
        screen.m_stars = stars;

        var prompt = UiBuilder.Rect(root, "TapToSmash", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1000f, 300f));
        UiStyle.Icon(prompt, "Hammer", ArtLibrary.HammerIcon, new Vector2(0.5f, 0.8f), new Vector2(140f, 140f), Color.white);
        UiStyle.Shadow(UiBuilder.Label(prompt, "Label", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1000f, 160f), "TAP TO SMASH!", 110, UiStyle.ACCENT, FontStyle.Bold));
        // The pulse goes on the parent, so the hammer and the label swell as one. The prompt is
        // then switched off and stays hidden until something activates it through m_tapToSmash.
        Pulse(prompt.sceneObject, 1.15f, 0.6f);
        prompt.sceneObject.SetActive(false);
        screen.m_tapToSmash = prompt.sceneObject;
        GameHints.Build(root);
        PointerMark(root);
    }

    // The mark that ties the pointer to the tool in hand: a ring at the pointer, a line to the tool.
    private static void PointerMark(Transform root)
    {
        var mark = new SceneObject("PointerMark", root, ui: true);
        // Stretching the holder over the whole screen makes its bottom-left corner the canvas's,
        // which the zero anchors below depend on.
        mark.rectTransform!.Stretch();
        var marker = mark.AddComponent<ToolPointerMark>();
        // Placed from the bottom-left corner in canvas units, as the pointer is.
        var tether = UiBuilder.Rect(mark.transform, "Tether", Vector2.Zero, Vector2.Zero, new Vector2(1f, 6f)).sceneObject.AddComponent<Image>();
        tether.sprite = Sprite.RoundedRectangle(3f);
        tether.color = UiStyle.POINTER_TETHER;
        tether.raycastTarget = false;
        var ring = UiBuilder.Rect(mark.transform, "Ring", Vector2.Zero, Vector2.Zero, new Vector2(56f, 56f)).sceneObject.AddComponent<Image>();
        ring.sprite = Sprite.Circle();
        ring.color = UiStyle.POINTER_RING;
        // The ring follows the pointer, so as a raycast target it would lie under every press and
        // keep it from the controls beneath.
        ring.raycastTarget = false;
        marker.m_ring = ring;
        marker.m_tether = tether;
    }

    private static void LevelCompleteTemplate()
    {
        var screen = Screen<LevelCompleteScreen>(ScreenID.LEVEL_COMPLETE, "LevelCompleteScreen");
        var root = screen.transform;
        // The dimming image goes on the stretched root itself, so it covers the whole screen
        // behind the title, stars and button.
        var dim = root.sceneObject.AddComponent<Image>();
        dim.color = UiStyle.SCRIM;
        UiStyle.Shadow(UiBuilder.Label(root, "Title", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1040f, 170f), "LEVEL COMPLETE!", 104, Color.white, FontStyle.Bold));
        // The count is fixed at three here, whereas the game screen takes its count from
        // StarTargets; adding a target means changing this loop too.
        for (int i = 0; i < 3; i++)
        {
            // The middle star is anchored 2% of the height above its neighbours, about 38 units on
            // a 1920-unit canvas.
            var starRect = UiBuilder.Rect(root, $"Star{i + 1}", new Vector2(0.5f, i == 1 ? 0.7f : 0.68f), Vector2.Zero, new Vector2(190f, 190f));
            // The offsets are -216, 0 and 216; with stars 190 wide that leaves 26 units between
            // neighbours.
            starRect.anchoredPosition = new Vector2((i - 1) * STAR_SPACING, 0f);
            var star = starRect.sceneObject.AddComponent<Image>();
            star.sprite = Sprite.Star();
            star.color = UiStyle.GOLD;
            star.raycastTarget = false;
        }
        var buttonRect = UiBuilder.Rect(root, "Continue", new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(620f, 180f + UiStyle.BUTTON_EDGE));
        var face = UiStyle.ChunkyButton(buttonRect, UiStyle.POSITIVE, 60f);
        var button = buttonRect.sceneObject.AddComponent<Button>();
        button.targetGraphic = buttonRect.sceneObject.GetComponent<Image>();
        button.onClick.Add(screen, nameof(LevelCompleteScreen.ResetGame));
        var label = UiBuilder.Label(face.rectTransform!, "Label", UiBuilder.Middle, Vector2.Zero, new Vector2(600f, 160f), "CONTINUE", 80, Color.white, FontStyle.Bold);
        // The label covers much of the button, so it is taken out of raycasts to let a press reach
        // the button's own graphic.
        label.raycastTarget = false;
        Pulse(buttonRect.sceneObject, 1.06f, 1.0f);
        LevelCompleteDressing.Build(root);
    }

    /// <summary>
    /// Makes one game-screen star with three states: empty, the intro that turns it gold, and
    /// filled. It starts centred on the given anchor, and the caller shifts it along the bar.
    /// </summary>
    private static UIAnimator Star(Transform parent, string name, float x, float y)
    {
        var rect = UiBuilder.Rect(parent, name, new Vector2(x, y), Vector2.Zero, new Vector2(120f, 120f));
        var image = rect.sceneObject.AddComponent<Image>();
        image.sprite = Sprite.Star();
        image.color = UiStyle.STAR_EMPTY;
        image.raycastTarget = false;
        var controller = new AnimatorController(name);
        var empty = new AnimationClip(GameScreen.ANIM_STAR_EMPTY);
        // The empty clip holds a constant colour and scale rather than leaving them alone, so a
        // star sent back to empty loses the gold and the enlarged size that the intro left.
        SetColour(empty, UiStyle.STAR_EMPTY, UiStyle.STAR_EMPTY, 0.1f);
        empty.SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0f, 0.9f, 0.1f, 0.9f));
        empty.SetCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0f, 0.9f, 0.1f, 0.9f));
        var intro = new AnimationClip(GameScreen.ANIM_STAR_INTRO);
        SetColour(intro, UiStyle.STAR_EMPTY, UiStyle.GOLD, 0.15f);
        // The pop starts at the empty state's 0.9, so there is no jump, peaks at 1.55 and settles
        // at 1.1. On a 120-unit star that is 108, 186, then 132 units. The colour is fully gold at
        // 0.15 seconds, just before the peak at 0.18.
        var pop = new AnimationCurve(new Keyframe(0f, 0.9f), new Keyframe(0.18f, 1.55f), new Keyframe(0.4f, 1.1f));
        intro.SetCurve("", AnimatedProperty.LocalScaleX, pop);
        intro.SetCurve("", AnimatedProperty.LocalScaleY, pop);
        // One whole turn ends upright, so no tilt is left over for the other two clips, neither of
        // which sets rotation.
        intro.SetCurve("", AnimatedProperty.LocalEulerZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 360f)));
        var filled = new AnimationClip(GameScreen.ANIM_STAR_FILL);
        SetColour(filled, UiStyle.GOLD, UiStyle.GOLD, 0.1f);
        // As the default state, empty is what a star shows before anything has been played on it.
        controller.defaultState = controller.AddState(GameScreen.ANIM_STAR_EMPTY, empty);
        controller.AddState(GameScreen.ANIM_STAR_INTRO, intro);
        controller.AddState(GameScreen.ANIM_STAR_FILL, filled);
        rect.sceneObject.AddComponent<Animator>().runtimeAnimatorController = controller;
        var anim = rect.sceneObject.AddComponent<UIAnimator>();
        // The same three names go to both the controller and the UIAnimator; a new state has to be
        // added to both lists.
        anim.AddState(GameScreen.ANIM_STAR_EMPTY);
        anim.AddState(GameScreen.ANIM_STAR_INTRO);
        anim.AddState(GameScreen.ANIM_STAR_FILL);
        return anim;
    }

    /// <summary>
    /// Each curve drives a single number, so a colour takes four. Equal from and to colours give
    /// flat curves that simply hold the colour for the clip's length.
    /// </summary>
    private static void SetColour(AnimationClip clip, Color from, Color to, float seconds)
    {
        clip.SetCurve("", AnimatedProperty.ColorR, AnimationCurve.Linear(0f, from.r, seconds, to.r));
        clip.SetCurve("", AnimatedProperty.ColorG, AnimationCurve.Linear(0f, from.g, seconds, to.g));
        clip.SetCurve("", AnimatedProperty.ColorB, AnimationCurve.Linear(0f, from.b, seconds, to.b));
        clip.SetCurve("", AnimatedProperty.ColorA, AnimationCurve.Linear(0f, from.a, seconds, to.a));
    }

    // A gentle looping pulse of the object's scale.
    internal static void Pulse(SceneObject so, float peak, float period)
    {
        var clip = new AnimationClip("Pulse") { isLooping = true };
        // The curve begins and ends at 1, so the loop has no visible seam. The tap prompt's 1.15
        // and 0.6 give scale 1 at the start, 1.15 at 0.3 seconds and 1 again at 0.6. Sharing it
        // between both axes keeps the object's proportions.
        var curve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(period * 0.5f, peak), new Keyframe(period, 1f));
        clip.SetCurve("", AnimatedProperty.LocalScaleX, curve);
        clip.SetCurve("", AnimatedProperty.LocalScaleY, curve);
        var controller = new AnimatorController("Pulse");
        controller.defaultState = controller.AddState("Pulse", clip);
        so.AddComponent<Animator>().runtimeAnimatorController = controller;
    }
}

/*
 * Builds the information, force-connection, settings and pause popups as object trees and makes
 * them available by resource path. Register runs the four builders; Wire makes sure that has
 * happened, then hands two of the results and a canvas to the core UI. A builder starts from
 * PopupRoot, which supplies the dimmed background, the panel and the opening and closing clips,
 * then adds its popup component, labels and controls. Buttons and switches call that component by
 * method name. PopupRoot and ButtonWithLabel also serve KitTemplates, so a change to either shows
 * in its popups too.
 */
using ZVCore.Interface;
using ZVCore.UI;
using ZVUserInterface;

namespace Chiselwork.Game.Content;

/// <summary>
/// The framework's popups, built the way a scene editor would make them and registered under their
/// resource paths: the information popup, the force-connection popup and the settings popup. Each
/// fades and scales in through its "Intro" state and out through "Outro"; the settings toggles slide
/// between "On" and "Off". Layout is in canvas units of a 1080 x 1920 reference screen.
/// </summary>
public static class PopupTemplates
{
    /// <summary>
    /// The first two paths are spelled out here, while settings and pause reuse the constants of
    /// their popup classes, so loading by either name finds the same template.
    /// </summary>
    public const string INFO_PATH = "Prefabs/Popups/PopUpInfo";
    public const string FORCE_CONNECTION_PATH = "Prefabs/Popups/PopUpForceConnection";
    public const string SETTINGS_PATH = PopUpSettings.PREFAB_NAME;
    public const string PAUSE_PATH = PopUpPause.PREFAB_NAME;

    /// <summary>The information popup's own body text (the settings popup shows it when there is no connection).</summary>
    public const string INFO_BODY_TEXT = "No internet connection.\nPlease check your connection and try again.";

    /// <summary>
    /// Opening takes a little longer than closing. Both lengths apply to the fade and to the
    /// panel's scaling, which therefore end together.
    /// </summary>
    private const float INTRO_LENGTH = 0.25f;
    private const float OUTRO_LENGTH = 0.2f;
    private const float TOGGLE_SLIDE_LENGTH = 0.15f;
    /// <summary>
    /// How far the knob's centre stands from the middle of the track, to either side, so a full
    /// slide covers 110 units. At 55 the 76-wide knob reaches 93 of the track's half width of 100,
    /// leaving 7 units, the same margin as above and below it.
    /// </summary>
    private const float KNOB_TRAVEL = 55f;


    /// <summary>Builds the templates and registers them under their paths.</summary>
    public static void Register()
    {
        Resources.Register(INFO_PATH, BuildInfo());
        Resources.Register(FORCE_CONNECTION_PATH, BuildForceConnection());
        Resources.Register(SETTINGS_PATH, BuildSettings());
        Resources.Register(PAUSE_PATH, BuildPause());
    }

    /// <summary>Gives the core UI its popup templates (registering them if needed) and the canvas popups go on.</summary>
    public static void Wire(CoreUIInterface coreUI, Canvas canvas)
    {
        // The information popup stands for the whole set, as Register files all four in one go.
        // Keep them together: the force-connection load below relies on this one check.
        if (!Resources.Contains(INFO_PATH)) Register();
        coreUI.m_infoPopUp = Resources.Load<SceneObject>(INFO_PATH);
        coreUI.m_forceConnectionPopUp = Resources.Load<SceneObject>(FORCE_CONNECTION_PATH);
        coreUI.m_canvas = canvas;
    }

    /// <summary>
    /// The body label is handed to the component, so its text can be replaced; until then it shows
    /// INFO_BODY_TEXT.
    /// </summary>
    private static SceneObject BuildInfo()
    {
        var root = PopupRoot("PopUpInfo", out var panel, new Vector2(900, 640));
        var popup = root.AddComponent<PopUpInfo>();
        UiBuilder.Label(panel, "Title", UiBuilder.Middle, new Vector2(0, 220), new Vector2(800, 100), "Oops!", 64, UiStyle.INK, FontStyle.Bold).ShrinkToFit();
        popup.m_bodyText = UiBuilder.Label(panel, "Body", UiBuilder.Middle, new Vector2(0, 30), new Vector2(800, 260), INFO_BODY_TEXT, 44, UiStyle.INK).ShrinkToFit();
        var ok = ButtonWithLabel(panel, "CloseButton", "OK", new Vector2(0, -220), new Vector2(400, 130));
        // nameof gives just the method's name, so naming it through the base class still binds to
        // this popup instance, which inherits it.
        ok.onClick.Add(popup, nameof(PopUpBase.OnClosedPopUpPressed));
        return root;
    }

    /// <summary>
    /// This popup has no button, and its root still catches presses, so nothing the player can
    /// press in it closes it.
    /// </summary>
    private static SceneObject BuildForceConnection()
    {
        var root = PopupRoot("PopUpForceConnection", out var panel, new Vector2(900, 520));
        root.AddComponent<PopUpForceConnection>();
        UiBuilder.Label(panel, "Title", UiBuilder.Middle, new Vector2(0, 160), new Vector2(800, 100), "No connection", 64, UiStyle.INK, FontStyle.Bold).ShrinkToFit();
        UiBuilder.Label(panel, "Body", UiBuilder.Middle, new Vector2(0, -40), new Vector2(800, 240), "Connect to the internet to keep playing.", 44, UiStyle.INK).ShrinkToFit();
        return root;
    }

    /// <summary>
    /// Rows are 120 high and 135 apart, which leaves 15 between them. The last one ends at -125,
    /// the shared button slot covers -145 to -255 and the bottom pair -270 to -400, in a panel that
    /// ends at -450. A further row needs a taller panel and the lower parts moved down.
    /// </summary>
    private static SceneObject BuildSettings()
    {
        var root = PopupRoot("PopUpSettings", out var panel, new Vector2(900, 900));
        var popup = root.AddComponent<PopUpSettings>();
        UiBuilder.Label(panel, "Title", UiBuilder.Middle, new Vector2(0, 350), new Vector2(800, 110), "Settings", 72, UiStyle.INK, FontStyle.Bold).ShrinkToFit();

        // Each switch is named by what it does: the sound switch mutes the effects while the music
        // plays on, the music has its own, and the desktop's haptic pulse is a shake of the view.
        var soundRow = Row(panel, "SoundRow", "Sound effects", new Vector2(0, 205));
        // The popup keeps the returned animator to play the switch's states; presses go the other
        // way, through the handler name.
        popup.m_soundToggle = Toggle(soundRow, "SoundToggle", popup, nameof(PopUpSettings.OnSoundTogglePressed));

        var musicRow = Row(panel, "MusicRow", "Music", new Vector2(0, 70));
        popup.m_musicToggle = Toggle(musicRow, "MusicToggle", popup, nameof(PopUpSettings.OnMusicTogglePressed));

        var hapticRow = Row(panel, "HapticRow", "Screen shake", new Vector2(0, -65));
        // The whole row is handed over, not just the switch, so the caption goes with it when the
        // group is hidden.
        popup.m_hapticToggleGroup = hapticRow.sceneObject;
        popup.m_hapticToggle = Toggle(hapticRow, "HapticToggle", popup, nameof(PopUpSettings.OnHapticTogglePressed));

        // The feedback and privacy buttons are hidden when the popup starts; they share one slot.
        var feedback = ButtonWithLabel(panel, "FeedbackButton", "Send feedback", new Vector2(0, -200), new Vector2(600, 110));
        feedback.onClick.Add(popup, nameof(PopUpSettings.OnEmailPressed));
        popup.m_feedbackButton = feedback.sceneObject;
        var privacy = ButtonWithLabel(panel, "PrivacyButton", "Privacy policy", new Vector2(0, -200), new Vector2(600, 110));
        privacy.onClick.Add(popup, nameof(PopUpSettings.OnPrivacyPolicyPressed));
        popup.m_privacyPolicyButton = privacy.sceneObject;

        // Quit and Close are 350 wide and centred 195 to either side, which leaves 40 units
        // between them.
        var quit = ButtonWithLabel(panel, "QuitButton", "Quit", new Vector2(-195, -335), new Vector2(350, 130), UiStyle.NEGATIVE);
        quit.onClick.Add(popup, nameof(PopUpSettings.OnQuitPressed));
        popup.m_quitButton = quit.sceneObject;
        var close = ButtonWithLabel(panel, "CloseButton", "Close", new Vector2(195, -335), new Vector2(350, 130));
        close.onClick.Add(popup, nameof(PopUpSettings.OnClosePressed));
        return root;
    }

    /// <summary>
    /// The component gets no references from here, only the three press handlers. The buttons are
    /// 140 high and 170 apart, so 30 units separate them.
    /// </summary>
    private static SceneObject BuildPause()
    {
        var root = PopupRoot("PopUpPause", out var panel, new Vector2(800, 780));
        var popup = root.AddComponent<PopUpPause>();
        UiBuilder.Label(panel, "Title", UiBuilder.Middle, new Vector2(0, 270), new Vector2(700, 120), "Paused", 80, UiStyle.INK, FontStyle.Bold).ShrinkToFit();
        var resume = ButtonWithLabel(panel, "ResumeButton", "Resume", new Vector2(0, 90), new Vector2(520, 140), UiStyle.POSITIVE);
        resume.onClick.Add(popup, nameof(PopUpPause.OnResumePressed));
        var settings = ButtonWithLabel(panel, "SettingsButton", "Settings", new Vector2(0, -80), new Vector2(520, 140));
        settings.onClick.Add(popup, nameof(PopUpPause.OnSettingsPressed));
        var quit = ButtonWithLabel(panel, "QuitButton", "Quit", new Vector2(0, -250), new Vector2(520, 140), UiStyle.NEGATIVE);
        quit.onClick.Add(popup, nameof(PopUpPause.OnQuitPressed));
        return root;
    }

    // ---- Building blocks -------------------------------------------------------------------------

    // A full-screen root that dims what is behind it and catches every press, with a centred panel,
    // a canvas group to fade, and the "Intro" and "Outro" states.
    internal static SceneObject PopupRoot(string name, out RectTransform panel, Vector2 panelSize)
    {
        // The canvas group and the dim image both sit on the root, so fading the group fades the
        // background and the panel together.
        var root = Template.Create(name, ui: true);
        root.rectTransform!.Stretch();
        root.AddComponent<CanvasGroup>();
        var dim = root.AddComponent<Image>();
        dim.color = UiStyle.DIM;

        // The clips below find this object by the name "Panel"; rename it in both places or the
        // scaling loses its target.
        var panelObject = new SceneObject("Panel", root.transform, ui: true);
        panel = panelObject.rectTransform!;
        panel.sizeDelta = panelSize;
        var panelImage = panelObject.AddComponent<Image>();
        panelImage.sprite = Sprite.RoundedRectangle(48);
        panelImage.type = Image.Type.Sliced;
        panelImage.color = UiStyle.PANEL;

        // Only the panel is scaled. The root stays at full size, so the dim area covers the whole
        // screen throughout. A 900-wide panel opens from 900 * 0.85 = 765.
        var intro = new AnimationClip(name + "-Intro");
        intro.SetCurve("", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 0, INTRO_LENGTH, 1));
        intro.SetCurve("Panel", AnimatedProperty.LocalScaleX, AnimationCurve.EaseInOut(0, 0.85f, INTRO_LENGTH, 1));
        intro.SetCurve("Panel", AnimatedProperty.LocalScaleY, AnimationCurve.EaseInOut(0, 0.85f, INTRO_LENGTH, 1));
        // The intro in reverse, starting from the values the intro ends on, so closing an open
        // popup begins without a jump.
        var outro = new AnimationClip(name + "-Outro");
        outro.SetCurve("", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 1, OUTRO_LENGTH, 0));
        outro.SetCurve("Panel", AnimatedProperty.LocalScaleX, AnimationCurve.EaseInOut(0, 1, OUTRO_LENGTH, 0.85f));
        outro.SetCurve("Panel", AnimatedProperty.LocalScaleY, AnimationCurve.EaseInOut(0, 1, OUTRO_LENGTH, 0.85f));

        // Order matters: the intro has to be added first to be the default state. With the outro
        // in its place, a popup would appear by fading away.
        var controller = new AnimatorController(name);
        controller.AddState(PopUpBase.ANIM_INTRO, intro); // the default state: it plays when the popup appears
        controller.AddState(PopUpBase.ANIM_OUTRO, outro);
        // Popups animate on real time, so that they open and close even while game time stands still.
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Takes the same state names as the controller; a state added to one belongs in the other
        // as well.
        var ui = root.AddComponent<UIAnimator>();
        ui.AddState(PopUpBase.ANIM_INTRO);
        ui.AddState(PopUpBase.ANIM_OUTRO);
        return root;
    }

    /// <summary>
    /// Makes a button of the given outer size, with the edge included, and leaves the press handler
    /// to the caller. Without a face colour it takes the accent orange.
    /// </summary>
    internal static Button ButtonWithLabel(Transform parent, string name, string text, Vector2 position, Vector2 size, Color? face = null)
    {
        var so = new SceneObject(name, parent, ui: true);
        var rt = so.rectTransform!;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        // Has to come before the target graphic is set: this call puts the edge image on the
        // object, and GetComponent looks it up two lines on.
        var faceImage = UiStyle.ChunkyButton(rt, face ?? UiStyle.ACCENT, 36);
        var button = so.AddComponent<Button>();
        button.targetGraphic = so.GetComponent<Image>();
        // The label is a child of the raised face, so it is centred there and not on the whole
        // button. Its height leaves out the edge: a 400 x 130 button gets a 400 x 116 label.
        UiBuilder.Label(faceImage.rectTransform!, "Label", UiBuilder.Middle, Vector2.Zero, size - new Vector2(0f, UiStyle.BUTTON_EDGE), text, 48, Color.white, FontStyle.Bold).ShrinkToFit();
        return button;
    }

    /// <summary>
    /// Lays out one settings line and returns its rectangle, which Toggle takes as parent. The
    /// caption covers x from -360 to 60 and the switch 160 to 360, so both keep 20 units from the
    /// row's ends at 380.
    /// </summary>
    private static RectTransform Row(Transform parent, string name, string caption, Vector2 position)
    {
        var so = new SceneObject(name, parent, ui: true);
        var rt = so.rectTransform!;
        rt.sizeDelta = new Vector2(760, 120);
        rt.anchoredPosition = position;
        UiBuilder.Label(rt, "Caption", UiBuilder.Middle, new Vector2(-150, 0), new Vector2(420, 110), caption, 52, UiStyle.INK, alignment: TextAnchor.MiddleLeft).ShrinkToFit();
        return rt;
    }

    // A sliding switch: a track that is the button, a knob that slides, and the four states.
    private static UIAnimator Toggle(Transform row, string name, PopUpSettings popup, string handler)
    {
        // The handler is the name of a method on the popup. The animator is returned because the
        // popup, not the switch, decides which state to play.
        var so = new SceneObject(name, row, ui: true);
        var rt = so.rectTransform!;
        rt.sizeDelta = new Vector2(200, 90);
        rt.anchoredPosition = new Vector2(260, 0);
        var track = so.AddComponent<Image>();
        track.sprite = Sprite.RoundedRectangle(45);
        track.type = Image.Type.Sliced;
        // Track colour and knob position are built as the off pose, matching the first state added
        // below, so the switch looks the same before and after its first clip is applied.
        track.color = UiStyle.TOGGLE_OFF;
        var button = so.AddComponent<Button>();
        button.targetGraphic = track;
        button.onClick.Add(popup, handler);

        // The clips move this object by the name "Knob", so the name must stay in step with their
        // curve paths.
        var knob = new SceneObject("Knob", rt, ui: true);
        knob.rectTransform!.sizeDelta = new Vector2(76, 76);
        knob.rectTransform.anchoredPosition = new Vector2(-KNOB_TRAVEL, 0);
        var knobImage = knob.AddComponent<Image>();
        knobImage.sprite = Sprite.Circle();
        // Lets a press on the knob through to the track, which carries the button.
        knobImage.raycastTarget = false;

        var controller = new AnimatorController(name);
        // Off is added first and so is the resting state at start; the popup has to play On for a
        // setting that is switched on.
        controller.AddState(PopUpSettings.ANIM_OFF, TogglePose(name + "-Off", on: false));
        controller.AddState(PopUpSettings.ANIM_ON, TogglePose(name + "-On", on: true));
        controller.AddState(PopUpSettings.ANIM_SLIDEON, ToggleSlide(name + "-SlideOn", on: true));
        controller.AddState(PopUpSettings.ANIM_SLIDEOFF, ToggleSlide(name + "-SlideOff", on: false));
        var animator = so.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Real time, as for the popup itself, so a switch still slides while game time stands
        // still.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        var ui = so.AddComponent<UIAnimator>();
        ui.AddState(PopUpSettings.ANIM_ON);
        ui.AddState(PopUpSettings.ANIM_OFF);
        ui.AddState(PopUpSettings.ANIM_SLIDEON);
        ui.AddState(PopUpSettings.ANIM_SLIDEOFF);
        return ui;
    }

    /// <summary>
    /// Holds a switch still at one end: a single key at time 0 for the knob's x and for each colour
    /// channel. On gives x = 55 and green, off x = -55 and the grey track.
    /// </summary>
    private static AnimationClip TogglePose(string name, bool on)
    {
        var clip = new AnimationClip(name);
        var c = on ? UiStyle.POSITIVE : UiStyle.TOGGLE_OFF;
        clip.SetCurve("Knob", AnimatedProperty.AnchoredPositionX, new AnimationCurve(new Keyframe(0, on ? KNOB_TRAVEL : -KNOB_TRAVEL)));
        clip.SetCurve("", AnimatedProperty.ColorR, new AnimationCurve(new Keyframe(0, c.r)));
        clip.SetCurve("", AnimatedProperty.ColorG, new AnimationCurve(new Keyframe(0, c.g)));
        clip.SetCurve("", AnimatedProperty.ColorB, new AnimationCurve(new Keyframe(0, c.b)));
        return clip;
    }

    /// <summary>
    /// Moves a switch from the opposite pose to the wanted one. It ends on exactly the values
    /// TogglePose holds, so going from a slide to its resting state shows no jump; change colours
    /// or travel in both methods.
    /// </summary>
    private static AnimationClip ToggleSlide(string name, bool on)
    {
        var clip = new AnimationClip(name);
        var from = on ? UiStyle.TOGGLE_OFF : UiStyle.POSITIVE;
        var to = on ? UiStyle.POSITIVE : UiStyle.TOGGLE_OFF;
        float x0 = on ? -KNOB_TRAVEL : KNOB_TRAVEL;
        // The end is the start mirrored about the track's middle: switching on runs from -55 to
        // 55, switching off from 55 to -55. The knob eases while the colour changes evenly, and
        // both are halfway at 0.075.
        clip.SetCurve("Knob", AnimatedProperty.AnchoredPositionX, AnimationCurve.EaseInOut(0, x0, TOGGLE_SLIDE_LENGTH, -x0));
        clip.SetCurve("", AnimatedProperty.ColorR, AnimationCurve.Linear(0, from.r, TOGGLE_SLIDE_LENGTH, to.r));
        clip.SetCurve("", AnimatedProperty.ColorG, AnimationCurve.Linear(0, from.g, TOGGLE_SLIDE_LENGTH, to.g));
        clip.SetCurve("", AnimatedProperty.ColorB, AnimationCurve.Linear(0, from.b, TOGGLE_SLIDE_LENGTH, to.b));
        return clip;
    }
}

/*
 * Builds two popups and an upgrade button as object trees in code and files them under resource
 * paths, so that they can be loaded like authored assets. Register is the way in: it runs the
 * three private builders, and each returns a finished root. The popup builders take their dimmed
 * root, panel and fades from PopupTemplates and add only a component, texts and one button. The
 * upgrade button is made from scratch, with clips that recolour its background or squeeze its
 * scale. Components get references to the parts they work on, and presses reach them by method
 * name.
 */
using ZVCore.UI;
using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>
/// The economy kit's templates, registered under their resource paths: the offline-earnings popup,
/// the cosmetic-unlock popup and an upgrade button with its "Default", "Disabled", "Max" and
/// "Press" states. Built with the same blocks as the framework's popups (1080 x 1920 canvas units).
/// </summary>
public static class KitTemplates
{
    /// <summary>
    /// Register files the button under this key, so a load has to ask for the same string; the two
    /// popups keep their keys on their own classes.
    /// </summary>
    public const string UPGRADE_BUTTON_PATH = "Prefabs/UI/UpgradeButton";

    /// <summary>
    /// Length of the whole press clip; PressCurve puts its lowest point at 40 % of it, 0.18 * 0.4 =
    /// 0.072.
    /// </summary>
    private const float PRESS_LENGTH = 0.18f;
    /// <summary>
    /// Background tints, one for each resting look. This one is also painted on at build time, so
    /// the button has its default colour before any clip plays.
    /// </summary>
    private static readonly Color s_affordable = new(0.3f, 0.72f, 0.38f);
    private static readonly Color s_unaffordable = new(0.62f, 0.62f, 0.62f);
    private static readonly Color s_maxed = new(0.95f, 0.72f, 0.2f);

    /// <summary>Builds the templates and registers them (again, for a fresh engine host).</summary>
    public static void Register()
    {
        // The builders run on each call, so a second call files newly built trees instead of the
        // earlier ones.
        Resources.Register(OfflineEarningsPopUp.PREFAB_PATH, BuildOfflineEarnings());
        Resources.Register(PopUpCosmeticUnlock.PREFAB_NAME, BuildCosmeticUnlock());
        Resources.Register(UPGRADE_BUTTON_PATH, BuildUpgradeButton());
    }

    /// <summary>
    /// Only the amount label is handed to the component; the title and body are fixed text. "$0" is
    /// what the amount reads until something writes to it.
    /// </summary>
    private static SceneObject BuildOfflineEarnings()
    {
        var root = PopupTemplates.PopupRoot("OfflineEarningsPopUp", out var panel, new Vector2(900, 760));
        var popup = root.AddComponent<OfflineEarningsPopUp>();
        UiBuilder.Label(panel, "Title", UiBuilder.Middle, new Vector2(0, 270), new Vector2(800, 110), "Welcome back!", 68, UiStyle.INK, FontStyle.Bold).ShrinkToFit();
        UiBuilder.Label(panel, "Body", UiBuilder.Middle, new Vector2(0, 140), new Vector2(800, 90), "While you were away you earned", 44, UiStyle.INK).ShrinkToFit();
        popup.m_amountUI = UiBuilder.Label(panel, "Amount", UiBuilder.Middle, new Vector2(0, 10), new Vector2(800, 140), "$0", 96, UiStyle.INK, FontStyle.Bold).ShrinkToFit();
        var collect = PopupTemplates.ButtonWithLabel(panel, "ContinueButton", "Collect", new Vector2(0, -250), new Vector2(460, 140));
        // The handler is stored by name, and nameof turns a rename that misses this line into a
        // compile error.
        collect.onClick.Add(popup, nameof(OfflineEarningsPopUp.OnContinueButtonPressed));
        return root;
    }

    private static SceneObject BuildCosmeticUnlock()
    {
        var root = PopupTemplates.PopupRoot("PopUpCosmeticUnlock", out var panel, new Vector2(900, 980));
        var popup = root.AddComponent<PopUpCosmeticUnlock>();
        UiBuilder.Label(panel, "Title", UiBuilder.Middle, new Vector2(0, 380), new Vector2(800, 110), "New item!", 72, UiStyle.INK, FontStyle.Bold).ShrinkToFit();
        // The picture is 420 high and centred at 80, so it covers -130 to 290. That leaves 35
        // units below the title (which ends at 325) and 25 above the name (which starts at -155);
        // a larger picture needs both moved.
        var picture = new SceneObject("Picture", panel, ui: true);
        picture.rectTransform!.sizeDelta = new Vector2(420, 420);
        picture.rectTransform.anchoredPosition = new Vector2(0, 80);
        popup.m_displayImage = picture.AddComponent<Image>();
        popup.m_displayImage.raycastTarget = false;
        popup.m_displayName = UiBuilder.Label(panel, "Name", UiBuilder.Middle, new Vector2(0, -200), new Vector2(800, 90), "", 56, UiStyle.INK, FontStyle.Bold).ShrinkToFit();
        var close = PopupTemplates.ButtonWithLabel(panel, "CloseButton", "Great!", new Vector2(0, -370), new Vector2(420, 130));
        close.onClick.Add(popup, nameof(PopUpCosmeticUnlock.OnCloseButtonPressed));
        return root;
    }

    // A rounded button with name, level, benefit and cost texts, a hint arrow, and its four looks.
    private static SceneObject BuildUpgradeButton()
    {
        var root = Template.Create("UpgradeButton", ui: true);
        var rt = root.rectTransform!;
        rt.sizeDelta = new Vector2(900, 220);
        // The image sits on the root because the look clips animate colour at the empty path,
        // which is the animated object itself.
        var background = root.AddComponent<Image>();
        background.sprite = Sprite.RoundedRectangle(40);
        background.type = Image.Type.Sliced;
        background.color = s_affordable;
        var button = root.AddComponent<Button>();
        button.targetGraphic = background;
        var upgrade = root.AddComponent<UpgradeButton>();
        upgrade.m_button = button;
        button.onClick.Add(upgrade, nameof(UpgradeButton.OnPressed));

        // Two columns: name and level cover x from -430 to 70, benefit and cost from 90 to 410,
        // within the button's half width of 450. The labels are made in ink and turned white
        // straight after, to read on the coloured background.
        upgrade.m_name = UiBuilder.Label(rt, "Name", UiBuilder.Middle, new Vector2(-180, 45), new Vector2(500, 80), "Upgrade", 52, UiStyle.INK, FontStyle.Bold).ShrinkToFit();
        upgrade.m_name.color = Color.white;
        upgrade.m_level = UiBuilder.Label(rt, "Level", UiBuilder.Middle, new Vector2(-180, -40), new Vector2(500, 60), "Level 1", 38, UiStyle.INK).ShrinkToFit();
        upgrade.m_level.color = Color.white;
        upgrade.m_value = UiBuilder.Label(rt, "Benefit", UiBuilder.Middle, new Vector2(250, 45), new Vector2(320, 70), "", 38, UiStyle.INK).ShrinkToFit();
        upgrade.m_value.color = Color.white;
        upgrade.m_cost = UiBuilder.Label(rt, "Cost", UiBuilder.Middle, new Vector2(250, -40), new Vector2(320, 80), "$0", 56, UiStyle.INK, FontStyle.Bold).ShrinkToFit();
        upgrade.m_cost.color = Color.white;

        // Anchored to the middle of the left edge and shifted by -40, so its 90 units run from 85
        // outside the button to 5 inside it.
        var arrow = new SceneObject("HintArrow", rt, ui: true);
        arrow.rectTransform!.anchorMin = arrow.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        arrow.rectTransform.sizeDelta = new Vector2(90, 90);
        arrow.rectTransform.anchoredPosition = new Vector2(-40, 0);
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.sprite = Sprite.Star();
        arrowImage.color = new Color(1f, 0.85f, 0.2f);
        arrowImage.raycastTarget = false;
        // Starts hidden; the component holds the object so that it can be switched on.
        arrow.SetActive(false);
        upgrade.m_FTUEUpgradeArrow = arrow;

        // The default look goes in first, so that it is the state the button starts in.
        var controller = new AnimatorController("UpgradeButton");
        controller.AddState(UpgradeButton.ANIM_DEFAULT, Look("Default", s_affordable));
        controller.AddState(UpgradeButton.ANIM_DISABLED, Look("Disabled", s_unaffordable));
        controller.AddState(UpgradeButton.ANIM_MAX, Look("Max", s_maxed));
        var press = new AnimationClip("UpgradeButton-Press");
        // Press animates only scale and the looks only colour, so neither kind of clip writes the
        // other's values.
        press.SetCurve("", AnimatedProperty.LocalScaleX, PressCurve());
        press.SetCurve("", AnimatedProperty.LocalScaleY, PressCurve());
        controller.AddState(UpgradeButton.ANIM_PRESS, press);
        root.AddComponent<Animator>().runtimeAnimatorController = controller;
        // The same four state names go to the controller and to this component; a new state has to
        // be added to both.
        var ui = root.AddComponent<UIAnimator>();
        ui.AddState(UpgradeButton.ANIM_DEFAULT);
        ui.AddState(UpgradeButton.ANIM_DISABLED);
        ui.AddState(UpgradeButton.ANIM_MAX);
        ui.AddState(UpgradeButton.ANIM_PRESS);
        upgrade.m_uiAnimator = ui;
        return root;
    }

    /// <summary>
    /// One key at time 0 for each channel makes a constant pose, not a blend. Alpha has no curve,
    /// so the clip leaves it alone.
    /// </summary>
    private static AnimationClip Look(string name, Color c)
    {
        var clip = new AnimationClip("UpgradeButton-" + name);
        clip.SetCurve("", AnimatedProperty.ColorR, new AnimationCurve(new Keyframe(0, c.r)));
        clip.SetCurve("", AnimatedProperty.ColorG, new AnimationCurve(new Keyframe(0, c.g)));
        clip.SetCurve("", AnimatedProperty.ColorB, new AnimationCurve(new Keyframe(0, c.b)));
        return clip;
    }

    /// <summary>
    /// Scale drops from 1 to 0.92 and comes back to 1, so the clip ends with the button at full
    /// size. At the lowest point the 900-unit width shows as 828.
    /// </summary>
    private static AnimationCurve PressCurve() =>
        new(new Keyframe(0, 1f), new Keyframe(PRESS_LENGTH * 0.4f, 0.92f), new Keyframe(PRESS_LENGTH, 1f));
}

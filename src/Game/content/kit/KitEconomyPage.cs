/*
 * Assembles a whole demonstration canvas in code and returns its root. Build creates the root
 * inactive, adds a ShowcaseEconomyPage as the driver, lays out the rows from top to bottom, and
 * switches the root on as its last step. The driver is the hub: it receives the texts and panels
 * it works with, and most buttons call its methods, while the score and cosmetics buttons go
 * straight to their managers. The small helpers below Build hold the shared layout arithmetic.
 */
using ZVCore.UI;
using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>
/// The kit showcase's economy page: the bank with its counter, two upgrades with their buttons (the
/// second capped at level 3), offline earnings after a two-hour jump of the clock, experience, a
/// score with its game-over panel, the cosmetics catalogue with its unlock popup, and a swipe area.
/// </summary>
internal static class KitEconomyPage
{
    /// <summary>
    /// A key and not a caption: UpgradeButton stores it in m_type to tell one button's upgrade from
    /// another's.
    /// </summary>
    public const string UPGRADE_SPEED = "chisel_speed";
    public const string UPGRADE_HAMMER = "golden_hammer";
    public const string UPGRADE_IDLE = "idle_income";

    private static readonly Color PANEL = new(0.08f, 0.1f, 0.16f, 0.97f);

    public static SceneObject Build()
    {
        var root = new SceneObject("Economy canvas", null, ui: true);
        // Kept inactive until the end of Build, because the components added below get their
        // fields only after they are created. Activating earlier could start a widget without its
        // text or its type.
        root.SetActive(false);
        root.AddComponent<Canvas>().sortingOrder = 2;
        var scaler = root.AddComponent<CanvasScaler>();
        // Positions and sizes on this page are in units of a 1080 by 1920 screen. A match of 0.5
        // weighs width and height equally when the real screen has another shape.
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        var back = root.AddComponent<Image>();
        back.color = PANEL;
        root.rectTransform!.Stretch();
        var t = root.transform;

        var driver = root.AddComponent<ShowcaseEconomyPage>();
        // Runs before the driver's text, swatch and panel fields are assigned, so Configure cannot
        // count on any of them.
        driver.Configure();
        var title = UiBuilder.Label(t, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1000f, 90f), "<b>Economy kit</b>", 60, Color.white);

        var coins = UiBuilder.Label(t, "Coins", new Vector2(0f, 1f), new Vector2(300f, -180f), new Vector2(520f, 80f), "", 52, new Color(1f, 0.85f, 0.3f), alignment: TextAnchor.MiddleLeft);
        var coinWidget = coins.sceneObject.AddComponent<CoinWidget>();
        coinWidget.m_currentMoney = coins;
        coinWidget.m_currencyPrefix = "$";
        Button(t, "+500 coins", new Vector2(780f, -180f), new Vector2(380f, 100f), driver.AddCoins);

        // Each button is 220 high and centred on its y, so this one spans -260 to -480 and the
        // next -510 to -730, a gap of 30. A change of height needs new y values here and for the
        // rows below.
        UpgradeButton(t, UPGRADE_SPEED, -370f);
        UpgradeButton(t, UPGRADE_HAMMER, -620f);

        // The returned label is kept by the driver, which can then replace the starting text.
        driver.m_offlineNote = Row(t, "Offline", -810f, "Offline earnings");
        Button(t, "Away 2 hours", new Vector2(780f, -810f), new Vector2(380f, 100f), driver.JumpClock);

        driver.m_levelText = Row(t, "Experience", -940f, "");
        Button(t, "Give 40 XP", new Vector2(780f, -940f), new Vector2(380f, 100f), driver.GiveXP);

        var score = Row(t, "Score", -1070f, "");
        var scoreWidget = score.sceneObject.AddComponent<ScoreWidget>();
        scoreWidget.m_where = ScoreWidget.TYPE.GAME;
        scoreWidget.m_score = score;
        scoreWidget.m_suffix = " pts";
        // The lambda looks up Instance when the button is pressed and not while the page is built,
        // so building does not depend on the manager being there yet.
        Button(t, "+10 score", new Vector2(650f, -1070f), new Vector2(240f, 100f), () => ScoreManager.Instance.AddScore(10));
        Button(t, "Game over", new Vector2(910f, -1070f), new Vector2(240f, 100f), driver.ShowGameOver);

        // The larger left margin makes room for the swatch, which is 64 wide around x 70 and so
        // ends at 102, 18 units before the text begins.
        driver.m_equipped = Row(t, "Cosmetic", -1200f, "", left: 120f);
        driver.m_swatch = UiBuilder.Add<Image>(t, "Swatch", new Vector2(0f, 1f), new Vector2(70f, -1200f), new Vector2(64f, 64f));
        driver.m_swatch.sprite = Sprite.Circle();
        Button(t, "<", new Vector2(600f, -1200f), new Vector2(110f, 100f), () => CosmeticManager.Instance.CycleBackwardThroughCosmetics());
        Button(t, ">", new Vector2(720f, -1200f), new Vector2(110f, 100f), () => CosmeticManager.Instance.CycleForwardsThroughCosmetics());
        Button(t, "Win item", new Vector2(915f, -1200f), new Vector2(250f, 100f), driver.WinItem);

        var swipe = UiBuilder.Add<Image>(t, "Swipe area", new Vector2(0.5f, 1f), new Vector2(0f, -1580f), new Vector2(1000f, 300f));
        swipe.sprite = Sprite.RoundedRectangle(36f);
        swipe.color = new Color(1f, 1f, 1f, 0.08f);
        driver.m_swipeText = UiBuilder.Label(swipe.transform, "Swipe text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 120f), "Swipe here", 56, Color.white);
        var detector = swipe.sceneObject.AddComponent<SwipeDetector>();
        // Four separate events are funnelled into one driver method, with the text passed along as
        // the only thing that tells the directions apart.
        detector.m_onSwipeUp.AddListener(() => driver.ShowSwipe("up"));
        detector.m_onSwipeDown.AddListener(() => driver.ShowSwipe("down"));
        detector.m_onSwipeLeft.AddListener(() => driver.ShowSwipe("left list"));
        detector.m_onSwipeRight.AddListener(() => driver.ShowSwipe("right list"));

        // Added after the rest of the canvas so that it comes last among its siblings and lies
        // over the rows it overlaps in the middle of the screen.
        driver.m_gameOver = BuildGameOver(t, driver);
        root.SetActive(true);
        return root;
    }

    private static void UpgradeButton(Transform parent, string type, float y)
    {
        var button = EngineObject.Instantiate(Resources.Load<SceneObject>(KitTemplates.UPGRADE_BUTTON_PATH), parent)!;
        // Replaces whatever placement the template brought along, so the y passed in is what
        // counts.
        UiBuilder.Place(button.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(900f, 220f));
        // Set while the page is still inactive, so the button knows its upgrade before it starts.
        // A template without an UpgradeButton component fails here with a null reference.
        button.GetComponent<UpgradeButton>()!.m_type = type;
    }

    /// <summary>
    /// Keeps the right edge at x 600 whatever the left margin, by shrinking the width and moving
    /// the centre. With left 60 the width is 540 and the centre 330; with left 120 they are 480 and
    /// 360.
    /// </summary>
    private static Text Row(Transform parent, string name, float y, string text, float left = 60f)
    {
        float width = 600f - left;
        var label = UiBuilder.Label(parent, name, new Vector2(0f, 1f), new Vector2(left + width * 0.5f, y), new Vector2(width, 100f), text, 40, Color.white, alignment: TextAnchor.MiddleLeft);
        return label;
    }

    /// <summary>
    /// The caption doubles as the object's name. The zero position given to the template is
    /// provisional: Place then anchors the button to the top left corner, the same origin the rows
    /// use.
    /// </summary>
    private static void Button(Transform parent, string caption, Vector2 position, Vector2 size, Action onPress)
    {
        var b = PopupTemplates.ButtonWithLabel(parent, caption, caption, Vector2.Zero, size);
        UiBuilder.Place(b.sceneObject.rectTransform!, new Vector2(0f, 1f), position, size);
        b.onClick.AddListener(onPress);
    }

    // The game-over panel: final score, best score, and a tag that shows on a new record.
    private static SceneObject BuildGameOver(Transform parent, ShowcaseEconomyPage driver)
    {
        var panel = UiBuilder.Add<Image>(parent, "Game over panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 700f));
        panel.sprite = Sprite.RoundedRectangle(48f);
        panel.color = new Color(0.98f, 0.96f, 0.92f);
        var so = panel.sceneObject;
        // Switched off on its own account, so the panel stays hidden when Build activates the root
        // around it.
        so.SetActive(false);
        var pt = panel.transform;
        var heading = UiBuilder.Label(pt, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(760f, 100f), "<b>Game over</b>", 72, new Color(0.22f, 0.2f, 0.2f));
        var score = UiBuilder.Label(pt, "Score", new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(760f, 110f), "", 84, new Color(0.22f, 0.2f, 0.2f));
        var best = UiBuilder.Label(pt, "Best", new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(760f, 70f), "", 44, new Color(0.4f, 0.38f, 0.38f));
        var tag = UiBuilder.Label(pt, "New best", new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(760f, 80f), "<b>New best!</b>", 52, new Color(0.95f, 0.55f, 0.15f));
        // The same widget type serves the score row; m_where is what sets this one to the
        // game-over role. It takes the tag as a scene object and not as a text, so the whole line
        // can be shown or hidden.
        var widget = so.AddComponent<ScoreWidget>();
        widget.m_where = ScoreWidget.TYPE.GAMEOVER;
        widget.m_score = score;
        widget.m_bestScore = best;
        widget.m_suffix = " pts";
        widget.m_bestTag = tag.sceneObject;
        var again = PopupTemplates.ButtonWithLabel(pt, "Play again", "Play again", new Vector2(0f, -250f), new Vector2(420f, 120f));
        again.onClick.AddListener(driver.HideGameOver);
        return so;
    }
}

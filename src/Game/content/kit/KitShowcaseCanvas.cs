/*
 * Builds the showcase's HUD in code: a dark panel at the top for counters, experience bar,
 * count-down and typed line, and a leaderboard panel at the bottom. Build makes the root and
 * passes the top panel's transform to the section builders, which place labels and images, add a
 * widget and point its fields at them. Objects that carry widgets are kept inactive during this,
 * so that no component wakes with half its fields set. Nothing is updated from here afterwards:
 * the widgets and the showcase drivers attached to them fill in the texts.
 */
using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>The kit showcase's interface: counters, experience bar, count-down, typed line and live leaderboard.</summary>
internal static class KitShowcaseCanvas
{
    /// <summary>
    /// Shared by the HUD panel and the leaderboard; the alpha of 0.55 lets the scene behind show
    /// through.
    /// </summary>
    private static readonly Color PANEL = new(0.05f, 0.07f, 0.12f, 0.55f);

    /// <summary>Builds the canvas and returns its root.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("Kit canvas", null, ui: true);
        // Everything below hangs under this inactive root, so it wakes only at the final
        // SetActive(true), when all sections are wired.
        root.SetActive(false);
        root.AddComponent<Canvas>().sortingOrder = 1;
        var scaler = root.AddComponent<CanvasScaler>();
        // Offsets and sizes in this class are in units of a 1080 x 1920 portrait screen; the 0.5
        // weighs width and height alike when the window has another shape.
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        scaler.matchWidthOrHeight = 0.5f;
        var t = root.transform;

        // Offsets run from the anchor to the element's centre: 265 down with a height of 510 puts
        // the panel's upper edge 10 units below the top of the screen.
        var top = UiBuilder.Add<Image>(t, "HUD panel", new Vector2(0.5f, 1f), new Vector2(0f, -265f), new Vector2(1060f, 510f));
        top.sprite = Sprite.RoundedRectangle(36f);
        top.color = PANEL;
        var hud = top.transform;

        var coins = UiBuilder.Label(hud, "Coins", new Vector2(0f, 1f), new Vector2(270f, -55f), new Vector2(500f, 80f), "", 50, new Color(1f, 0.85f, 0.3f), alignment: TextAnchor.MiddleLeft);
        var coinWidget = coins.sceneObject.AddComponent<CoinWidget>();
        coinWidget.m_currentMoney = coins;
        coinWidget.m_currencyPrefix = "Coins ";

        var gems = UiBuilder.Label(hud, "Gems", new Vector2(1f, 1f), new Vector2(-270f, -55f), new Vector2(500f, 80f), "", 50, new Color(0.55f, 0.95f, 1f), alignment: TextAnchor.MiddleRight);
        var gemsWidget = gems.sceneObject.AddComponent<ResourcesWidget>();
        gemsWidget.m_currentValue = gems;
        // The id must be the one ShowcaseEconomyDriver adds gems under, hence the shared constant;
        // with another id the counter would not follow the driver.
        gemsWidget.m_resource = ShowcaseEconomyDriver.GEMS;
        gemsWidget.m_resourceSuffix = " gems";

        BuildExperienceBar(hud);
        BuildTimer(hud);
        BuildDialogue(hud);
        BuildLeaderboard(t);
        root.SetActive(true);
        return root;
    }

    private static void BuildExperienceBar(Transform hud)
    {
        var holder = new SceneObject("Experience", hud, ui: true);
        UiBuilder.Place(holder.rectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1000f, 70f));
        holder.SetActive(false);
        var level = UiBuilder.Label(holder.transform, "Level", new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(180f, 60f), "", 36, Color.white, alignment: TextAnchor.MiddleLeft);
        var next = UiBuilder.Label(holder.transform, "Next level", new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(180f, 60f), "", 36, Color.white, alignment: TextAnchor.MiddleRight);
        var back = UiBuilder.Add<Image>(holder.transform, "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 40f));
        back.sprite = Sprite.RoundedRectangle(20f);
        back.color = new Color(0f, 0f, 0f, 0.45f);
        // The fill is 10 units smaller than the bar both ways, which leaves a rim of 5; each
        // corner radius is half its image's height, so both have fully round ends.
        var fill = UiBuilder.Add<Image>(back.transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(590f, 30f));
        fill.sprite = Sprite.RoundedRectangle(15f);
        // A filled image draws only a share of itself, so progress can grow from one side without
        // squeezing the rounded sprite.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.color = new Color(0.4f, 0.9f, 0.45f);
        var bar = holder.AddComponent<ExperienceWidget>();
        bar.m_levelText = level;
        bar.m_nextLevelText = next;
        bar.m_progressImage = fill;
        bar.m_prefix = "Lv";
        holder.SetActive(true);
    }

    private static void BuildTimer(Transform hud)
    {
        var clock = UiBuilder.Label(hud, "Clock", new Vector2(0.5f, 1f), new Vector2(0f, -255f), new Vector2(360f, 110f), "", 88, Color.white, FontStyle.Bold);
        var note = UiBuilder.Label(hud, "Clock note", new Vector2(0.5f, 1f), new Vector2(0f, -335f), new Vector2(900f, 50f), "Count-down with timed actions", 34, new Color(1f, 1f, 1f, 0.8f));

        var so = clock.sceneObject;
        // The driver starts the first count-down in its Start, using the timer, the labels and the
        // action list, so all of them have to be in place before this object is switched on.
        so.SetActive(false);
        var timer = so.AddComponent<TimerWidget>();
        timer.m_display = clock;
        timer.m_displayFormat = TimerWidget.Format.MINUTES_SECONDS;
        var driver = so.AddComponent<ShowcaseTimerDriver>();
        driver.m_timer = timer;
        driver.m_clock = clock;
        driver.m_note = note;
        // The times are seconds left, not seconds passed: in the driver's default round of 12
        // seconds, "Nine" comes 3 seconds after the start.
        foreach (var (time, what) in new[] { (9, "Nine"), (6, "Six"), (3, "Three"), (1, "Last second") })
        {
            var action = new ActionList();
            // The method is given by its name, with the text as its argument; nameof makes the
            // compiler catch a rename of Flash.
            action.Add(driver, nameof(ShowcaseTimerDriver.Flash), what);
            // The actions go to the driver's list and not the timer's, because fired ones leave
            // the timer's list and the driver refills it from its own for each round.
            driver.m_actions.Add(new TimerWidget.TimeAction(time, action));
        }
        so.SetActive(true);
    }

    private static void BuildDialogue(Transform hud)
    {
        var line = UiBuilder.Label(hud, "Typed line", new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(1000f, 110f), "", 40, Color.white);
        // Needed for the b and i tags in the lines below to act as styles and not appear as text.
        line.richText = true;
        var so = line.sceneObject;
        so.SetActive(false);
        var writer = so.AddComponent<ZVGameplay.TextWriter>();
        writer.m_textComp = line;
        writer.m_letterPause = 0.04f;
        var dialogue = so.AddComponent<ShowcaseDialogue>();
        dialogue.m_writer = writer;
        // ShowcaseDialogue types entry 0 in its Start and later wraps round by the array's length,
        // so there must be at least one line.
        dialogue.m_lines = new[]
        {
            "<b>Chisel</b> the block, <i>smash</i> the rest, then <b>polish</b>.",
            "Every <i>other</i> letter ticks; a <b>bold word</b> lands in one go.",
            "Counters count, bars glide, <i>riders</i> ride the spline.",
        };
        so.SetActive(true);
    }

    private static void BuildLeaderboard(Transform canvas)
    {
        var board = UiBuilder.Add<Image>(canvas, "Leaderboard", new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(1000f, 560f));
        board.sprite = Sprite.RoundedRectangle(36f);
        board.color = PANEL;
        var boardObj = board.sceneObject;
        boardObj.SetActive(false);
        var title = UiBuilder.Label(board.transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -42f), new Vector2(900f, 60f), "<b>Live ranking</b>", 40, Color.white);

        var rows = new RankingCell[5];
        // Rows are 70 high and 78 apart, leaving gaps of 8: their centres run from -115 for the
        // first to -427 for the fifth.
        for (int i = 0; i < rows.Length; i++) rows[i] = Row(board.transform, "Row " + (i + 1), -115f - i * 78f);
        // The extra 14 units set this row apart from the five: its centre is at -519 and its lower
        // edge at -554, just inside the panel's height of 560.
        var extra = Row(board.transform, "Your row", -115f - 5 * 78f - 14f);

        // The driver sits below the board, so the opponents join and score only once the board is
        // active.
        var players = new SceneObject("Ranked players", boardObj.transform);
        players.AddComponent<ShowcaseRankingDriver>();
        var live = boardObj.AddComponent<RealTimeRankingWidget>();
        live.m_elements = rows;
        live.m_extraElement = extra;
        boardObj.SetActive(true);
    }

    /// <summary>
    /// Makes one leaderboard row centred y units from the parent's upper edge (negative is down).
    /// Across its 940 units the badge takes 23 to 87, the name 100 to 660 and the points 700 to
    /// 920, so widening one means moving its neighbour.
    /// </summary>
    private static RankingCell Row(Transform parent, string name, float y)
    {
        var background = UiBuilder.Add<Image>(parent, name, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(940f, 70f));
        background.sprite = Sprite.RoundedRectangle(20f);
        var badge = UiBuilder.Add<Image>(background.transform, "Badge", new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(64f, 64f));
        badge.sprite = Sprite.Circle();
        var position = UiBuilder.Label(badge.transform, "Position", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), "", 34, new Color(0.1f, 0.1f, 0.12f), FontStyle.Bold);
        var playerName = UiBuilder.Label(background.transform, "Name", new Vector2(0f, 0.5f), new Vector2(380f, 0f), new Vector2(560f, 70f), "", 40, Color.white, alignment: TextAnchor.MiddleLeft);
        // Generated names vary in length; a long one shrinks from size 40, down to 24 at the
        // least, to fit its box.
        playerName.bestFit = true;
        playerName.minSize = 24;
        var points = UiBuilder.Label(background.transform, "Points", new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(220f, 70f), "", 38, Color.white, alignment: TextAnchor.MiddleRight);

        var cell = background.sceneObject.AddComponent<RankingCell>();
        cell.m_background = background;
        cell.m_icon = badge;
        cell.m_nameText = playerName;
        cell.m_pointsText = points;
        cell.m_positionText = position;
        cell.m_fontSizeChangePerPosition = 1;
        cell.m_colorLocalPlayerDifferent = true;
        cell.m_otherBackgroundColor = new Color(0.16f, 0.18f, 0.26f, 0.9f);
        cell.m_playeBackgroundrColor = new Color(0.2f, 0.45f, 0.95f, 0.95f);
        cell.m_otherTextColor = Color.white;
        cell.m_playerTextColor = new Color(1f, 0.95f, 0.6f);
        cell.m_secondColor = new Color(0.78f, 0.8f, 0.85f);
        cell.m_thirdColor = new Color(0.85f, 0.55f, 0.3f);
        cell.m_normalColor = new Color(0.55f, 0.58f, 0.65f);
        return cell;
    }
}

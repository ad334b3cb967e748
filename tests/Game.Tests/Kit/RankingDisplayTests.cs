/*
 * Checks the ranking rows and the two boards built from them. A RankingCell shows one participant
 * at a zero-based position; RankingWidget creates its rows once from a template, while
 * RealTimeRankingWidget keeps refilling rows it was given. Participants join through
 * RankingTests.Join with a name and points, and a frame is run before the boards are read. Boards
 * are put together while inactive and switched on last, so that they start with their fields set.
 */
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit;

public class RankingDisplayTests
{
    /// <summary>
    /// Wires by hand the child images and texts that a cell needs. The name's font size of 40 is
    /// the base for the per-position sizes tested below. A template is created without the given
    /// parent.
    /// </summary>
    internal static RankingCell MakeCell(string name, Transform? parent = null, bool template = false)
    {
        var root = template ? Template.Create(name, ui: true) : new SceneObject(name, parent, ui: true);
        var cell = root.AddComponent<RankingCell>();
        cell.m_background = Ui.MakeImage("Background", root.transform);
        cell.m_icon = Ui.MakeImage("Badge", root.transform);
        cell.m_nameText = Ui.MakeText("Name", root.transform);
        cell.m_pointsText = Ui.MakeText("Points", root.transform);
        cell.m_positionText = Ui.MakeText("Position", root.transform);
        cell.m_nameText.fontSize = 40;
        return cell;
    }

    /// <summary>
    /// Compares with the == operator of Color and puts both colours in the failure message.
    /// </summary>
    private static void SameColor(Color expected, Color actual) => Assert.True(expected == actual, $"expected {expected}, got {actual}");

    [Fact]
    public void Cell_shows_position_name_points_and_colours()
    {
        using var scene = new KitTestScene();
        var cell = MakeCell("Row");
        cell.m_fontSizeChangePerPosition = 2;
        cell.m_colorLocalPlayerDifferent = true;
        var opponent = RankingTests.Join("Zoe", 120);
        // Position 2 is third place, so the text says 3. The name's largest size falls by 2 per
        // position: 40 - 2 * 2 = 36.
        cell.Init(opponent, 2);
        Assert.Equal("3", cell.m_positionText!.text);
        Assert.Equal("Zoe", cell.m_nameText!.text);
        Assert.Equal("120pts", cell.m_pointsText!.text);
        Assert.Equal(36, cell.m_nameText.maxSize);
        SameColor(Color.magenta, cell.m_icon!.color);
        SameColor(Color.black, cell.m_background!.color);
        SameColor(Color.black, cell.m_nameText.color);

        var me = RankingTests.Join("Me", 5, local: true);
        // The same cell is filled a second time. The size returns to 40, so it is worked out from
        // the base size and not from the 36 left by the first call. Background and name turn grey
        // because this is the device's player.
        cell.Init(me, 0);
        SameColor(new Color(1f, 235f / 255f, 4f / 255f, 1f), cell.m_icon.color);
        SameColor(Color.grey, cell.m_background.color);
        SameColor(Color.grey, cell.m_nameText.color);
        Assert.Equal(40, cell.m_nameText.maxSize);
    }

    /// <summary>
    /// Positions count from zero. Second place gets grey and everything from fourth place down gets
    /// black; first and third have their own colours, checked in the test above.
    /// </summary>
    [Theory]
    [InlineData(1, "grey")]
    [InlineData(3, "black")]
    [InlineData(9, "black")]
    public void Badge_colour_by_position(int position, string colour)
    {
        using var scene = new KitTestScene();
        var cell = MakeCell("Row");
        cell.Init(RankingTests.Join("Ava", 1), position);
        SameColor(colour == "grey" ? Color.grey : Color.black, cell.m_icon!.color);
    }

    [Fact]
    public void Broken_points_format_falls_back_to_the_number()
    {
        using var scene = new KitTestScene();
        var cell = MakeCell("Row");
        // Only one value is supplied, so placeholder 1 has nothing to show and formatting fails.
        // The cell must then show the bare number and log one error.
        cell.m_pointsFormat = "{1} points";
        cell.Init(RankingTests.Join("Ava", 7), 0);
        Assert.Equal("7", cell.m_pointsText!.text);
        Assert.Single(scene.Errors);
    }

    [Fact]
    public void Snapshot_board_makes_one_row_per_participant_in_order()
    {
        using var scene = new KitTestScene();
        // The joining order differs from the order by points, so the rows can only match if the
        // ranking is sorted, highest first.
        RankingTests.Join("Ava", 10);
        RankingTests.Join("Bo", 30);
        RankingTests.Join("Cy", 20);
        scene.Host.Frame();

        var board = new SceneObject("Board", null, ui: true);
        board.SetActive(false);
        var layout = board.AddComponent<VerticalLayoutGroup>();
        var widget = board.AddComponent<RankingWidget>();
        widget.m_cellModel = MakeCell("Row template", template: true);
        widget.m_layout = layout;
        board.SetActive(true);
        scene.Host.Frame();

        var rows = board.GetComponentsInChildren<RankingCell>();
        Assert.Equal(new[] { "Bo", "Cy", "Ava" }, rows.Select(r => r.m_nameText!.text));
        Assert.Equal(new[] { "1", "2", "3" }, rows.Select(r => r.m_positionText!.text));

        // A snapshot: later changes are not followed.
        Ranking.RankedPlayers[2].AddPoints(100);
        scene.Host.Frame();
        Assert.Equal("Ava", board.GetComponentsInChildren<RankingCell>()[2].m_nameText!.text);
    }

    /// <summary>
    /// Unlike the snapshot board, this one gets its rows ready-made: a fixed set for the top places
    /// and one extra row for the device's player.
    /// </summary>
    private static (RealTimeRankingWidget widget, RankingCell[] rows, RankingCell extra) MakeLiveBoard(int fixedRows)
    {
        var board = new SceneObject("Live board", null, ui: true);
        board.SetActive(false);
        var rows = new RankingCell[fixedRows];
        for (int i = 0; i < fixedRows; i++) rows[i] = MakeCell("Row " + i, board.transform);
        var extra = MakeCell("Extra row", board.transform);
        var widget = board.AddComponent<RealTimeRankingWidget>();
        widget.m_elements = rows;
        widget.m_extraElement = extra;
        board.SetActive(true);
        return (widget, rows, extra);
    }

    [Fact]
    public void Live_board_shows_the_top_rows_and_the_device_player_below_them()
    {
        using var scene = new KitTestScene();
        var players = new List<RankedPlayer>();
        // The bots hold 100, 90 and so on down to 30. Six of them have more than 45, which puts
        // the device's player in 7th place, below the five fixed rows.
        for (int i = 0; i < 8; i++) players.Add(RankingTests.Join("Bot" + i, 100 - i * 10));
        var me = RankingTests.Join("Me", 45, local: true); // 7th of 9
        var (_, rows, extra) = MakeLiveBoard(5);
        scene.Host.Frame();

        Assert.Equal(new[] { "Bot0", "Bot1", "Bot2", "Bot3", "Bot4" }, rows.Select(r => r.m_nameText!.text));
        Assert.True(extra.sceneObject.activeSelf);
        Assert.Equal("7", extra.m_positionText!.text);
        Assert.Equal("Me", extra.m_nameText!.text);

        // 85 lies between 90 and 80, so the player moves into the third fixed row. The extra row
        // must hide, or the same player would be listed twice.
        me.SetPoints(85); // climbs to 3rd
        scene.Host.Frame();
        Assert.Equal("Me", rows[2].m_nameText!.text);
        Assert.False(extra.sceneObject.activeSelf);
    }

    [Fact]
    public void Live_board_hides_surplus_rows_and_keeps_the_extra_row_without_a_device_player()
    {
        using var scene = new KitTestScene();
        RankingTests.Join("Ava", 10);
        RankingTests.Join("Bo", 20);
        var (_, rows, extra) = MakeLiveBoard(4);
        scene.Host.Frame();
        // Two participants fill two of the four rows, and the ones left over are switched off.
        Assert.Equal(new[] { true, true, false, false }, rows.Select(r => r.sceneObject.activeSelf));
        Assert.Equal("Bo", rows[0].m_nameText!.text);
        // No device player anywhere: the extra row shows, with whatever it showed before.
        Assert.True(extra.sceneObject.activeSelf);
        Assert.Equal("", extra.m_nameText!.text);
    }

    [Fact]
    public void A_destroyed_participant_stays_shown_until_the_next_change()
    {
        using var scene = new KitTestScene();
        var ava = RankingTests.Join("Ava", 10);
        var bo = RankingTests.Join("Bo", 20);
        var (_, rows, _) = MakeLiveBoard(2);
        scene.Host.Frame();
        // Destroying a participant does not refresh the board by itself, so Bo's row is still
        // there a frame later.
        EngineObject.Destroy(bo.sceneObject);
        scene.Host.Frame();
        Assert.Equal("Bo", rows[0].m_nameText!.text);
        // One point leaves Ava at 11, still below Bo's 20. She takes the first row because the
        // change triggers a refresh that no longer finds Bo, not because she overtook him.
        ava.AddPoints(1);
        scene.Host.Frame();
        Assert.Equal("Ava", rows[0].m_nameText!.text);
        Assert.False(rows[1].sceneObject.activeSelf);
    }
}

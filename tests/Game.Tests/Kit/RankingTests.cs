/*
 * Tests how Ranking orders RankedPlayer components and when it raises RankingChanged. Join makes a
 * player with a name, points and a device-player flag, and Order reads the names back from the
 * static list that Ranking holds. Changed points leave the order as it is until Host.Frame runs
 * the sort. A test that counts events therefore runs one frame first, to use up the sort asked for
 * by joining, and only then subscribes, makes its change and runs another frame.
 */
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit;

public class RankingTests
{
    internal static RankedPlayer Join(string name, int points, bool local = false)
    {
        var player = new SceneObject("Player " + name).AddComponent<RankedPlayer>();
        player.Init(name, local);
        player.SetPoints(points);
        return player;
    }

    internal static string[] Order() => Ranking.RankedPlayers.Select(p => p.Name).ToArray();

    [Theory]
    [InlineData("more points first", 60, false, "Ava", 50, false, "Zoe", -1)]
    [InlineData("fewer points later", 40, true, "Ava", 50, false, "Zoe", 1)]
    [InlineData("device player first at equal points", 50, false, "Zoe", 50, true, "Ava", 1)]
    [InlineData("device player first, either side", 50, true, "Ava", 50, false, "Zoe", -1)]
    [InlineData("reverse name order at equal points", 50, false, "Zoe", 50, false, "Ava", -1)]
    [InlineData("reverse name order, either side", 50, false, "Ava", 50, false, "Zoe", 1)]
    [InlineData("two device players fall back to names", 50, true, "Ava", 50, true, "Zoe", 1)]
    public void Compare_ranks_by_points_then_device_player_then_reverse_name(string because, int px, bool lx, string nx, int py, bool ly, string ny, int sign)
    {
        using var scene = new KitTestScene();
        var x = Join(nx, px, lx);
        var y = Join(ny, py, ly);
        // A sign of -1 means x ranks ahead of y. The pair is compared both ways round because a
        // sort gives unreliable results when Compare(x, y) and Compare(y, x) do not oppose each
        // other.
        Assert.True(Math.Sign(Ranking.Compare(x, y)) == sign, because);
        Assert.True(Math.Sign(Ranking.Compare(y, x)) == -sign, because);
        Assert.Equal(0, Ranking.Compare(x, x));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Device_player_ranks_first_at_equal_points_whoever_joined_first(bool playerFirst)
    {
        using var scene = new KitTestScene();
        if (playerFirst) { Join("Me", 50, local: true); Join("Zed", 50); }
        else { Join("Zed", 50); Join("Me", 50, local: true); }
        scene.Host.Frame();
        // By name alone Zed would come first, since equal points fall back to reverse name order,
        // so this result rests on the device-player flag.
        Assert.Equal(new[] { "Me", "Zed" }, Order());
    }

    [Fact]
    public void Changes_of_one_frame_give_one_sort_and_one_event()
    {
        using var scene = new KitTestScene();
        var a = Join("Ava", 0);
        var b = Join("Bea", 0);
        var c = Join("Cy", 0);
        scene.Host.Frame();
        var seen = new List<string[]>();
        Ranking.RankingChanged += () => seen.Add(Order());

        a.AddPoints(5);
        b.AddPoints(30);
        c.AddPoints(20);
        // Nothing is sorted until after the frame's updates.
        Assert.Equal(new[] { "Cy", "Bea", "Ava" }, Order());
        scene.Host.Frame();
        // The points are now 5, 30 and 20. Order is read inside the listener, so this also shows
        // that the list is already sorted when the event is raised.
        Assert.Equal(new[] { "Bea", "Cy", "Ava" }, Assert.Single(seen));

        scene.Host.Frame();
        Assert.Single(seen);
    }

    [Fact]
    public void Registration_is_once_and_removals_raise_nothing()
    {
        using var scene = new KitTestScene();
        var a = Join("Ava", 10);
        var b = Join("Bea", 20);
        Ranking.RegisterElement(a);
        Assert.Equal(2, Ranking.RankedPlayers.Count);
        scene.Host.Frame();
        int events = 0;
        Ranking.RankingChanged += () => events++;

        EngineObject.Destroy(b.sceneObject);
        scene.Host.Frame();
        Assert.Equal(new[] { "Ava" }, Order());
        // Clear empties the list but leaves the listener subscribed: the join further down still
        // brings events to 1.
        Ranking.Clear();
        scene.Host.Frame();
        Assert.Empty(Ranking.RankedPlayers);
        Assert.Equal(0, events);

        // A participant made now registers, asks for a sort, and starts with no points.
        Join("Cy", 0);
        scene.Host.Frame();
        Assert.Equal(1, events);
    }

    [Fact]
    public void Points_changed_by_a_listener_are_sorted_next_frame()
    {
        using var scene = new KitTestScene();
        var a = Join("Ava", 10);
        Join("Bea", 20);
        scene.Host.Frame();
        bool pushed = false;
        Ranking.RankingChanged += () =>
        {
            // Without this guard each event would add points and so ask for yet another sort.
            if (pushed) return;
            pushed = true;
            a.AddPoints(100);
        };
        a.AddPoints(1);
        scene.Host.Frame();
        // Ava has 111 points by now, but the sort ran while she had 11 against Bea's 20.
        Assert.Equal(new[] { "Bea", "Ava" }, Order());
        scene.Host.Frame();
        Assert.Equal(new[] { "Ava", "Bea" }, Order());
    }

    [Fact]
    public void Init_and_reset_and_rename_do_not_ask_for_a_sort()
    {
        using var scene = new KitTestScene();
        var a = Join("Ava", 10);
        scene.Host.Frame();
        int events = 0;
        Ranking.RankingChanged += () => events++;
        // Name, device-player flag and points all feed Compare, yet none of these calls leads to
        // an event on the next frame.
        a.Reset();
        a.ChangeName("Abe");
        a.Init("Ann", true);
        scene.Host.Frame();
        Assert.Equal(0, events);
        Assert.Equal("Ann", a.GetName());
        Assert.True(a.IsLocalPlayer);
        Assert.Equal(0, a.Points);
    }
}

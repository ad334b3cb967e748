using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit;

public class KitShowcaseSceneTests
{
    [Fact]
    public void Every_piece_runs_without_an_error()
    {
        using var scene = new KitTestScene(seed: 7);
        GameContent.Register();
        Assert.True(SceneHelper.LoadSceneByName(KitShowcaseScene.SceneName, LoadSceneMode.Single));
        scene.Host.Frame();
        var coins = EngineObject.FindFirstObjectByType<CoinWidget>()!;
        string firstCoins = coins.m_currentMoney!.text;

        // The player starts each round from nothing, on the extra row below the top five.
        scene.Host.RunSeconds(1f);
        var extra = EngineObject.FindFirstObjectByType<RealTimeRankingWidget>()!.m_extraElement!;
        Assert.True(extra.sceneObject.activeSelf);
        Assert.Equal("You", extra.m_nameText!.text);

        scene.Host.RunSeconds(13f);

        Assert.Empty(scene.Errors);
        Assert.NotEqual(firstCoins, coins.m_currentMoney.text);
        Assert.StartsWith("Coins ", coins.m_currentMoney.text);
        Assert.EndsWith(" gems", EngineObject.FindFirstObjectByType<ResourcesWidget>()!.m_currentValue!.text);
        Assert.True(EngineObject.FindFirstObjectByType<ExperienceWidget>()!.m_progressImage!.fillAmount > 0f);

        // A dozen opponents and the player, the top five on the fixed rows.
        Assert.Equal(13, Ranking.RankedPlayers.Count);
        var live = EngineObject.FindFirstObjectByType<RealTimeRankingWidget>()!;
        Assert.All(live.m_elements, row => Assert.True(row.sceneObject.activeSelf));
        Assert.Equal(Ranking.RankedPlayers[0].Name, live.m_elements[0].m_nameText!.text);

        // The count-down of 12 s came round once, the typed lines follow one another.
        Assert.Equal(1, EngineObject.FindFirstObjectByType<ShowcaseTimerDriver>()!.Rounds);
        Assert.True(EngineObject.FindFirstObjectByType<ShowcaseDialogue>()!.LinesDone >= 2);

        // The fountain reuses its coins: a coin lives 1.3 s and one is thrown every 0.2 s.
        var fountain = EngineObject.FindFirstObjectByType<ShowcaseFountain>()!;
        Assert.InRange(fountain.MadeCount, 7, 9);

        // The riders run on the track; the ball walks its pattern.
        var track = SceneObject.Find("Loop track")!.GetComponent<Spline>()!;
        var rider = SceneObject.Find("Red rider")!.transform;
        Assert.True(Vector3.Distance(track.FindClosestPoint(rider.position, out _, 200f), rider.position) < 0.05f);
        Assert.Equal(2, SceneObject.Find("Pattern ball")!.transform.childCount);
    }
}

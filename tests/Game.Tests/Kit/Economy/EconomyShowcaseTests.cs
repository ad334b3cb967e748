/*
 * Loads the kit showcase and works its economy page through simulated pointer presses, so layout,
 * hit testing and button wiring are tested along with the managers. Content is registered before
 * the scene is loaded, and a few frames run before the first press. The one long test follows a
 * single session, so each step builds on the balance and unlocks left by the one before.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVCore.Utils;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

// Plays the kit showcase's economy page with the pointer, as a developer trying it would.
public class EconomyShowcaseTests : IDisposable
{
    private readonly EngineHost _host;

    public EconomyShowcaseTests()
    {
        _host = TestHost.Create();
        GameContent.Register();
        SceneManager.LoadScene(KitShowcaseScene.SceneName);
        _host.RunFrames(3);
    }

    public void Dispose()
    {
        // The clock is static and would outlive the host, so it is reset here to keep a shifted
        // time out of later tests.
        TimeUtils.SetClock(null);
        _host.Dispose();
    }

    /// <summary>
    /// Holds the pointer down for a full frame before releasing it, so the press and the release
    /// are seen as separate input states. The two frames after that let the click's effects appear.
    /// </summary>
    private void Press(string objectName)
    {
        var target = FindButton(objectName);
        var centre = target.GetScreenRect().center;
        Input.Feed.Pointer(centre, true);
        _host.Frame();
        Input.Feed.Pointer(centre, false);
        _host.RunFrames(2);
    }

    /// <summary>
    /// Matches by object name and throws if nothing is found, so a renamed or hidden button fails
    /// with its name.
    /// </summary>
    private static Graphic FindButton(string objectName)
    {
        var buttons = new List<Button>();
        EngineObject.FindObjectsByType(buttons);
        foreach (var b in buttons)
            if (b.name == objectName) return b.GetComponent<Graphic>()!;
        throw new InvalidOperationException($"no active button named '{objectName}'");
    }

    [Fact]
    public void The_tab_opens_the_economy_page_and_its_buttons_drive_the_kit()
    {
        // The HUD page's driver trades on a beat; stop it so the sums below are exact.
        EngineObject.FindFirstObjectByType<ShowcaseEconomyDriver>()!.enabled = false;
        Press("Page tab");
        Assert.NotNull(SceneObject.Find("Economy canvas"));
        Assert.Null(SceneObject.Find("Kit canvas"));

        long before = SimpleBank.Instance.Money;
        Press("+500 coins");
        Assert.Equal(before + 500, SimpleBank.Instance.Money);

        Press("Away 2 hours");
        var popup = EngineObject.FindFirstObjectByType<OfflineEarningsPopUp>();
        Assert.NotNull(popup);
        // Two hours away earn 120 times the idle upgrade's current value.
        Assert.Equal(UpgradeManager.Instance.GetValue(KitEconomyPage.UPGRADE_IDLE, -1) * 120, popup!.Amount);
        long beforeCollect = SimpleBank.Instance.Money;
        Press("ContinueButton");
        Assert.Equal(beforeCollect + popup.Amount, SimpleBank.Instance.Money);
        _host.RunSeconds(1f);
        Assert.False(popup.IsAlive);

        Press("Win item");
        Press("CloseButton");
        _host.RunSeconds(1f);
        // The count of 2 is the default item plus the one just won, which closing the popup also
        // equipped.
        Assert.Equal(2, CosmeticManager.Instance.NumberOfUnlocks());
        Assert.Equal("sapphire", CosmeticManager.Instance.GetClientIDOfCurrentCosmetic());

        Press("Game over");
        Assert.NotNull(SceneObject.Find("Game over panel"));
        Press("Play again");
        Assert.Null(SceneObject.Find("Game over panel"));
    }
}

/*
 * Checks the upgrade button as a buyer meets it: when it can be pressed, what a purchase changes,
 * when the hint arrow shows and what a level cap does. Each test registers "speed", sets the
 * balance and only then spawns the button, so the button starts from known values. Presses go
 * through OnPressed, and the results are read from the button, the bank and the upgrade manager.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

public class UpgradeButtonTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cost stays constant because its increase is 0. The attempts argument sets how many
    /// affordable starts must pass before the hint arrow returns, and a visibleCap of 0 leaves the
    /// level uncapped.
    /// </summary>
    private static UpgradeData Data(long cost, int attempts = 2, int visibleCap = 0) => new()
    {
        m_name = "Chisel speed",
        m_cost = new UpgradeCost { initialValue = cost, increaseValue = 0f, attemptsWhilstAvailableBeforeUpgradeHint = attempts },
        m_value = new UpgradeValue { initialValue = 1f, increaseValue = 0.5f },
        m_levelCap = new UpgradeLevelCap { isCapped = visibleCap > 0, maxLevel = visibleCap },
    };

    /// <summary>
    /// Activates the button only after its upgrade name is set. The one frame that follows is
    /// enough for texts, interactability and the arrow, which is all these tests read.
    /// </summary>
    private UpgradeButton Spawn(string type)
    {
        var template = Resources.Load<SceneObject>(KitTemplates.UPGRADE_BUTTON_PATH)!;
        var b = EngineObject.Instantiate(template, EngineObject.FindFirstObjectByType<Canvas>()!.transform)!.GetComponent<UpgradeButton>()!;
        b.m_type = type;
        b.sceneObject.SetActive(true);
        _host.Frame();
        return b;
    }

    [Fact]
    public void A_balance_equal_to_the_cost_is_affordable_and_buys_to_zero()
    {
        UpgradeManager.Instance!.Register("speed", Data(100), 0);
        SimpleBank.Instance!.OverrideMoney(100);
        var b = Spawn("speed");
        Assert.True(b.m_button!.interactable);
        Assert.Equal("$100", b.m_cost!.text);
        // Levels are stored from 0 and shown from 1, so the stored level 0 reads "Level 1" and the
        // purchase turns it into "Level 2".
        Assert.Equal("Level 1", b.m_level!.text);
        b.OnPressed();
        Assert.Equal(0, SimpleBank.Instance!.Money);
        Assert.Equal(1, UpgradeManager.Instance!.GetLevel("speed"));
        Assert.Equal("Level 2", b.m_level!.text);
        // The next level still costs 100 and the balance is now 0.
        Assert.False(b.m_button!.interactable);
    }

    [Fact]
    public void The_hint_arrow_shows_for_a_first_purchase_then_waits_for_the_configured_starts()
    {
        // With two attempts the arrow shows at level 0 and goes at the purchase. The first respawn
        // counts one and stays hidden, the second counts two and shows it. The count carries over
        // from one button instance to the next.
        UpgradeManager.Instance!.Register("speed", Data(10, attempts: 2), 0);
        SimpleBank.Instance!.OverrideMoney(1000);
        var b = Spawn("speed");
        Assert.True(b.m_FTUEUpgradeArrow!.activeSelf);
        b.OnPressed();
        Assert.False(b.m_FTUEUpgradeArrow!.activeSelf);
        // Each start while affordable counts one attempt.
        Assert.False(Spawn("speed").m_FTUEUpgradeArrow!.activeSelf);
        Assert.True(Spawn("speed").m_FTUEUpgradeArrow!.activeSelf);
    }

    [Fact]
    public void With_minus_one_attempts_the_arrow_never_returns()
    {
        UpgradeManager.Instance!.Register("speed", Data(10, attempts: -1), 0);
        SimpleBank.Instance!.OverrideMoney(1000);
        Spawn("speed").OnPressed();
        // Three affordable starts are more than the two that bring the arrow back in the test
        // above.
        for (int i = 0; i < 3; i++) Assert.False(Spawn("speed").m_FTUEUpgradeArrow!.activeSelf);
    }

    [Fact]
    public void Reaching_a_visible_cap_maxes_the_button_for_good()
    {
        // Starting at level 2 of 3, a single purchase reaches the cap. At a cost of 10 the balance
        // of 1000 is never the limit, so the cap alone disables the button.
        UpgradeManager.Instance!.Register("speed", Data(10, visibleCap: 3), 2);
        SimpleBank.Instance!.OverrideMoney(1000);
        var b = Spawn("speed");
        b.OnPressed();
        Assert.True(b.IsAtLevelCap());
        Assert.False(b.m_button!.interactable);
        Assert.False(b.m_FTUEUpgradeArrow!.activeSelf);
        // A balance change refreshes the look, and that refresh must not enable a button that has
        // reached its cap.
        SimpleBank.Instance!.AddMoney(5);
        Assert.False(b.m_button!.interactable);
        b.OnPressed();
        Assert.Equal(3, UpgradeManager.Instance!.GetLevel("speed"));
    }

    [Fact]
    public void Too_little_money_buys_nothing_and_the_balance_change_refreshes_the_look()
    {
        UpgradeManager.Instance!.Register("speed", Data(100), 0);
        SimpleBank.Instance!.OverrideMoney(40);
        var b = Spawn("speed");
        Assert.False(b.m_button!.interactable);
        // Calling OnPressed directly bypasses the disabled button, so the purchase itself has to
        // check the balance.
        b.OnPressed();
        Assert.Equal(40, SimpleBank.Instance!.Money);
        // 40 + 60 meets the cost of 100, and the button must react within this call, since no
        // frame follows.
        SimpleBank.Instance!.AddMoney(60);
        Assert.True(b.m_button!.interactable);
    }
}

/*
 * Runs the economy page on top of the kit's managers. Configure registers three upgrades and hands
 * a catalogue of five cosmetics to a new CosmeticManager. From then on the button handlers mainly
 * change the managers' state, and Update reads it back each frame and rewrites the labels whose
 * values differ from the last ones shown. JumpClock also moves the clock in TimeUtils, which is
 * shared beyond this page, so OnDestroy has to undo it.
 */
using ZVCore.UI;
using ZVCore.Utils;
using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>Runs the economy page of the kit showcase: registers its upgrades and cosmetics and answers its buttons.</summary>
internal sealed class ShowcaseEconomyPage : Behaviour
{
    /// <summary>
    /// Each of these references may stay unset, as the code checks for null before using it; the
    /// swatch is recoloured only together with m_equipped.
    /// </summary>
    public Text? m_offlineNote;
    public Text? m_levelText;
    public Text? m_equipped;
    public Image? m_swatch;
    public Text? m_swipeText;
    public SceneObject? m_gameOver;

    /// <summary>
    /// Sum of all jumps so far: after three presses the clock runs six hours ahead.
    /// </summary>
    [NotCloned] private TimeSpan m_clockOffset;
    /// <summary>
    /// The order matters: the first item is the default, WinItem offers items from the front, and
    /// ColourOf picks colours by index.
    /// </summary>
    [NotCloned] private readonly List<CosmeticData> m_catalogue = new();

    /// <summary>Registers the page's upgrades and makes its cosmetics catalogue; called before the page's buttons exist.</summary>
    public void Configure()
    {
        var upgrades = UpgradeManager.Instance;
        upgrades.Register(KitEconomyPage.UPGRADE_SPEED, Upgrade("Chisel speed", exponential: true, 50, 1.35f, 1f, 0.25f, cap: 0), 0);
        upgrades.Register(KitEconomyPage.UPGRADE_HAMMER, Upgrade("Golden hammer", exponential: false, 200, 150f, 1f, 1f, cap: 3), 0);
        var idle = Upgrade("Idle income", exponential: false, 100, 50f, 12f, 6f, cap: 0);
        idle.m_benefitFormat = "{0}/min";
        // Registered through the offline call so that the check in JumpClock has an income to pay
        // for the time away.
        upgrades.RegisterOfflineEarnings(KitEconomyPage.UPGRADE_IDLE, idle, 2);
        upgrades.Configure(false);

        var names = new[] { "Granite", "Sapphire", "Ruby", "Emerald", "Gold" };
        var cosmetics = new SceneObject("Showcase cosmetics");
        // Inactive until the list and the default are assigned, so the manager does not wake
        // without them.
        cosmetics.SetActive(false);
        var manager = cosmetics.AddComponent<CosmeticManager>();
        // The id is the name in lower case, "Granite" giving "granite"; the invariant form keeps
        // ids the same under any system language.
        foreach (var n in names)
            m_catalogue.Add(new CosmeticData { clientID = n.ToLowerInvariant(), localKey = n, displayImage = Sprite.Circle(), name = n });
        manager.m_cosmetics = m_catalogue;
        manager.m_defaultCosmetic = m_catalogue[0];
        cosmetics.SetActive(true);
    }

    /// <summary>
    /// A cap of 0 means no limit, since isCapped is cap &gt; 0: the hammer stops at level 3, the
    /// other two go on. The scale of costStep depends on the flag: 1.35 for the exponential cost,
    /// 150 and 50 for the others.
    /// </summary>
    private static UpgradeData Upgrade(string name, bool exponential, long cost, float costStep, float value, float valueStep, int cap) => new()
    {
        m_name = name,
        name = name,
        m_cost = new UpgradeCost { exponential = exponential, initialValue = cost, increaseValue = costStep, attemptsWhilstAvailableBeforeUpgradeHint = 3 },
        m_value = new UpgradeValue { initialValue = value, increaseValue = valueStep },
        m_levelCap = new UpgradeLevelCap { isCapped = cap > 0, maxLevel = cap },
    };

    /// <summary>
    /// Levels, percentages and unlock counts are not negative, so -1 differs from any real value
    /// and the first Update writes the texts.
    /// </summary>
    [NotCloned] private int m_shownLevel = -1;
    [NotCloned] private int m_shownPercent = -1;
    [NotCloned] private CosmeticData? m_shownItem;
    [NotCloned] private int m_shownUnlocks = -1;

    // The texts are rebuilt only when what they say has changed.
    protected override void Update()
    {
        var xp = ExperienceManager.Instance;
        // The cast cuts off the fraction, so 0.999 shows as 99 and the text does not claim 100 %
        // before the level is reached.
        int percent = (int)(xp.CurrentXPNormalized * 100f);
        if (m_levelText is not null && (xp.Level != m_shownLevel || percent != m_shownPercent))
        {
            m_shownLevel = xp.Level;
            m_shownPercent = percent;
            // Levels count from zero inside and from one on screen.
            m_levelText.text = $"Level {xp.Level + 1}, {percent} % to the next";
        }
        var cosmetics = CosmeticManager.Instance;
        var current = cosmetics.GetEquippedCosmetic();
        int unlocks = cosmetics.NumberOfUnlocks();
        // The count is compared as well, because an unlock can change the text while the same item
        // stays on.
        if (current is not null && m_equipped is not null && (current != m_shownItem || unlocks != m_shownUnlocks))
        {
            m_shownItem = current;
            m_shownUnlocks = unlocks;
            m_equipped.text = $"Wearing {current.localKey} ({unlocks} of {m_catalogue.Count})";
            if (m_swatch is not null) m_swatch.color = ColourOf(current);
        }
    }

    private Color ColourOf(CosmeticData item)
    {
        int i = m_catalogue.IndexOf(item);
        // The indices follow the names in Configure: 1 Sapphire, 2 Ruby, 3 Emerald, 4 Gold.
        // Granite at 0, and an item not in the list at -1, fall through to grey.
        return i switch { 1 => new Color(0.2f, 0.4f, 0.95f), 2 => new Color(0.9f, 0.2f, 0.25f), 3 => new Color(0.2f, 0.75f, 0.4f), 4 => new Color(1f, 0.8f, 0.2f), _ => new Color(0.6f, 0.58f, 0.55f) };
    }

    public void AddCoins() => SimpleBank.Instance.AddMoney(500);

    public void GiveXP() => ExperienceManager.Instance.GiveXP(40);

    /// <summary>Stamps the clock as the moment of leaving, moves it two hours on, and checks as a return would.</summary>
    public void JumpClock()
    {
        var upgrades = UpgradeManager.Instance;
        // Stamping comes before the jump, so each press counts two hours away: the second stamps
        // at +2 h and checks at +4 h. Stamped afterwards, the time away would be nil.
        upgrades.ResetOfflineTime();
        m_clockOffset += TimeSpan.FromHours(2);
        // The lambda captures this copy, so the clock it makes does not hold on to the page or
        // change with the field.
        var offset = m_clockOffset;
        TimeUtils.SetClock(() => DateTime.UtcNow + offset);
        upgrades.CheckOfflineEarnings();
        if (m_offlineNote is not null) m_offlineNote.text = $"Idle income: {upgrades.GetValueFormatted(KitEconomyPage.UPGRADE_IDLE, -1)}";
    }

    public void ShowGameOver() => m_gameOver?.SetActive(true);

    public void HideGameOver() => m_gameOver?.SetActive(false);

    /// <summary>Shows the unlock popup for the first item not yet owned; it is awarded when the popup closes.</summary>
    public void WinItem()
    {
        var cosmetics = CosmeticManager.Instance;
        foreach (var item in m_catalogue)
        {
            if (cosmetics.HasUnlockedCosmetic(item.clientID)) continue;
            var popup = PopUpBase.ShowPopup<PopUpCosmeticUnlock>(PopUpCosmeticUnlock.PREFAB_NAME, null);
            // The popup may be null; the press then ends without an award.
            popup?.Config(item, null, autoClose: false, awardOnClose: true);
            if (popup?.m_displayImage is not null) popup.m_displayImage.color = ColourOf(item);
            return;
        }
        // Stays until the item worn or the unlock count changes, as Update rewrites the label only
        // then.
        if (m_equipped is not null) m_equipped.text = "Every item is yours";
    }

    public void ShowSwipe(string which)
    {
        if (m_swipeText is not null) m_swipeText.text = "Swiped: " + which;
    }

    /// <summary>
    /// The clock set by JumpClock is static and would otherwise stay shifted after the page is
    /// gone.
    /// </summary>
    protected override void OnDestroy() => TimeUtils.SetClock(null);
}

/*
 * Ties the upgrade named by m_type to the bank. UpdateUI reads level, cost and cap from
 * UpgradeManager and the balance from SimpleBank, and caches the cost that CoinPurchase later
 * charges. Awake subscribes to balance changes so that the button refreshes itself, and OnDestroy
 * unsubscribes. A purchase takes the money, raises the level, updates the counters saved per
 * upgrade and refreshes again; those counters decide when the hint arrow shows.
 */
using System.Globalization;
using ZVCore;
using ZVCore.UI;
using ZVCore.Utils;

namespace ZVGameplay
{
    /// <summary>
    /// The control that shows one registered upgrade (name, next level, cost, benefit) and buys it
    /// with the bank's money; its look follows the balance and the upgrade's cap.
    /// </summary>
    public class UpgradeButton : BaseBehaviour
    {
        public enum CostType { MONEY = 0 }

        public const string ANIM_DEFAULT = "Default";
        public const string ANIM_VIDEOREWARD = "VideoReward";
        public const string ANIM_DISABLED = "Disabled";
        public const string ANIM_MAX = "Max";
        public const string ANIM_PRESS = "Press";
        public const float VFX_PRESS_SPAWN_TIME = 1.0f;

        private const string KEY_AFFORD = "upgrade_afford_cost";
        private const string KEY_UNAFFORD = "upgrade_unafford_cost";
        private const string KEY_PURCHASED = "upgrade_purchased";
        private const string DEFAULT_COST_FORMAT = "#,##0";

        public string m_levelString = "Level {0}";
        public Text? m_level;
        public Text? m_cost;
        public Text? m_name;
        public Button? m_button;
        public string m_type = "";
        public Text? m_value;
        public SceneObject? m_FTUEUpgradeArrow;
        public UIAnimator? m_uiAnimator;
        public SceneObject? m_onPressVFX;
        public string? m_costValueFormat;
        [NotCloned] private long m_upgradeCost;
        public CostType m_costType = CostType.MONEY;

        [NotCloned] private SimpleBank.LongDelegate? m_onMoneyChanged;

        /// <summary>The cost computed by the last refresh.</summary>
        public long UpgradeCostShown => m_upgradeCost;

        protected override void Awake()
        {
            // Kept in a field so that OnDestroy can remove this same delegate; a new lambda would
            // not match, and the static event would go on calling a destroyed button.
            m_onMoneyChanged = _ => UpdateUI();
            SimpleBank.MoneyValueChanged += m_onMoneyChanged;
            var manager = KnownUpgradeManager();
            if (manager is not null && m_name is not null) m_name.text = manager.GetName(m_type);
        }

        protected override void Start()
        {
            // An unknown upgrade has no counters to keep: nothing is written under its name.
            if (KnownUpgradeManager() is null) return;
            if (Balance >= m_upgradeCost) Zorvex.IncrementAndSetInt(KEY_AFFORD, m_type, 1);
            UpdateUI();
        }

        protected override void OnDestroy()
        {
            if (m_onMoneyChanged is not null) SimpleBank.MoneyValueChanged -= m_onMoneyChanged;
            base.OnDestroy();
        }

        /// <summary>
        /// Without a bank the balance counts as 0, so a positive cost reads as unaffordable.
        /// </summary>
        private static long Balance => SimpleBank.Instance?.Money ?? 0;

        public void OnPressed() => CoinPurchase();

        public void PlayPressAnim()
        {
            if (m_uiAnimator is null) return;
            // The look is chosen when the press animation ends, from the balance at that moment.
            m_uiAnimator.PlayAnimation(ANIM_PRESS, SetToDefaultState);
        }

        public void OnReEnable() => UpdateUI();

        public bool IsAtLevelCap() => UpgradeManager.Instance?.IsAtLevelCap(m_type) ?? false;

        public bool HasAnimations() => m_uiAnimator is not null;

        /// <summary>Brings texts, hint arrow, interactable flag and look in line with the balance and the level.</summary>
        public void UpdateUI()
        {
            var manager = KnownUpgradeManager();
            if (manager is null) return;
            int current = manager.GetLevel(m_type);
            int next = current + 1;
            // The cost is looked up by the current level while the label shows the next one: at
            // level 3 the button asks for the cost of level 3 and reads "Level 4".
            m_upgradeCost = manager.GetCost(m_type, current);
            string format = string.IsNullOrEmpty(m_costValueFormat) ? DEFAULT_COST_FORMAT : m_costValueFormat;
            if (m_cost is not null) m_cost.text = manager.GetCostFormatted(m_type, current, format);
            if (m_value is not null) m_value.text = manager.GetValueFormatted(m_type, current);
            if (m_level is not null) m_level.text = string.Format(CultureInfo.CurrentCulture, m_levelString, next.ToString(CultureInfo.InvariantCulture));
            bool capped = manager.IsAtLevelCap(m_type);
            long balance = Balance;
            if (m_FTUEUpgradeArrow is not null)
            {
                bool purchased = Zorvex.GetBool(KEY_PURCHASED, false, m_type);
                int attempts = manager.GetAttemptsWhilstAvailableBeforeUpgradeHint(m_type);
                // Due until the first purchase; after that only once the saved count reaches
                // attempts, and -1 turns the later hints off. With attempts at 3, a count of 2
                // gives no hint and 3 does.
                bool hintDue = !purchased || (attempts != -1 && Zorvex.GetInt(KEY_AFFORD, 0, m_type) >= attempts);
                m_FTUEUpgradeArrow.SetActive(!capped && balance >= m_upgradeCost && hintDue);
            }
            // The cap wins over the balance: returning here keeps the lines below from making the
            // button interactable again.
            if (capped) { SetMaxLevelVisual(); return; }
            if (m_costType != CostType.MONEY) return;
            if (m_button is not null) m_button.interactable = balance >= m_upgradeCost;
            if (m_uiAnimator is not null) m_uiAnimator.PlayAnimation(balance < m_upgradeCost ? ANIM_DISABLED : ANIM_DEFAULT, null);
        }

        /// <summary>Buys the next level when the cap and the balance allow it.</summary>
        public void CoinPurchase()
        {
            if (KnownUpgradeManager() is null) return;
            // Checked before the bank, because Purchase takes the money at once.
            if (IsAtLevelCap()) { SetInteractable(false); return; }
            var bank = SimpleBank.Instance;
            // Purchase tests and takes in one step, and its balance event runs UpdateUI before the
            // level rises. With 150 in the bank and a cost of 100, that refresh compares the
            // remaining 50 with the old 100 and disables the button; the refresh after Upgrade
            // corrects this.
            if (bank is null || !bank.Purchase(m_upgradeCost)) { SetInteractable(false); return; }
            var sounds = Orvanta.Instance.Audio?.AudioSoundList;
            if (sounds is not null) Orvanta.Instance.Audio!.PlayOneShotSFX(sounds.UpgradeButton, 1f, 2, 1f);
            // The count starts over, so the hint for the next level has to build up again.
            Zorvex.SetInt(KEY_AFFORD, 0, m_type);
            SpawnPressVFX();
            UpgradeManager.Instance?.Upgrade(m_type, false);
            Zorvex.SetInt(KEY_UNAFFORD, 0, m_type);
            // Written once, at the first purchase; from then on the arrow depends on the count
            // alone.
            if (!Zorvex.GetBool(KEY_PURCHASED, false, m_type)) Zorvex.SetBool(KEY_PURCHASED, true, m_type);
            // Has to follow Upgrade and the counter writes, as it reads the new level, its cost
            // and the saved values.
            UpdateUI();
            if (m_uiAnimator is not null)
            {
                if (IsAtLevelCap()) SetMaxLevelVisual();
                else SetToDefaultState();
            }
        }

        public void SpawnPressVFX()
        {
            if (m_onPressVFX is null) return;
            var vfx = Instantiate(m_onPressVFX, transform);
            if (vfx is null) return;
            // The copy is activated explicitly, so the template can stay inactive in the layout;
            // the delayed Destroy then removes the copy, not the template.
            vfx.SetActive(true);
            Destroy(vfx, VFX_PRESS_SPAWN_TIME);
        }

        /// <summary>
        /// A balance equal to the cost counts as enough, matching Purchase: at a cost of 100, 100
        /// plays Default and 99 plays Disabled.
        /// </summary>
        public void SetToDefaultState() =>
            m_uiAnimator?.PlayAnimation(Balance < m_upgradeCost ? ANIM_DISABLED : ANIM_DEFAULT, null);

        public void SetMaxLevelVisual()
        {
            // Done apart from the animation, so a button without an animator is still blocked at
            // the cap.
            SetInteractable(false);
            m_uiAnimator?.PlayAnimation(ANIM_MAX, null);
        }

        // The manager when it knows this button's upgrade. Otherwise the button keeps the look it was
        // laid out with and buys nothing (a press would "buy" for 0 and write counters under a name
        // that no upgrade has); the upgrade may still be registered later, so this is asked each time.
        private UpgradeManager? KnownUpgradeManager()
        {
            var manager = UpgradeManager.Instance;
            // A missing manager is passed over quietly, while a manager that lacks the name logs
            // an error.
            if (manager is null) return null;
            if (manager.IsRegistered(m_type)) return manager;
            Log.Error($"UpgradeButton '{sceneObject.name}': no upgrade named '{m_type}' is registered; the button stays as laid out");
            return null;
        }

        private void SetInteractable(bool value)
        {
            if (m_button is not null) m_button.interactable = value;
        }
    }
}

using ZVCore;
using ZVCore.UI;
using ZVCore.Utils;

namespace ZVGameplay
{
    /// <summary>
    /// The registry of named upgrades: saved levels, costs and benefits by name, purchases, and the
    /// offline earnings paid for time away at the rate of one registered upgrade's benefit.
    /// </summary>
    public class UpgradeManager : SceneSingleton<UpgradeManager>
    {
        public delegate void StringDelegate(string text);

        public const int MIN_TIME_AWAY = 60;
        public const int MAX_TIME_AWAY = 7200;
        private const string KEY_LEVEL = "upgrade_manager_upgrade";
        private const string KEY_TIME_STAMP = "while_away_time_stamp";

        /// <summary>Raised with the upgrade's name after each purchase.</summary>
        public static event StringDelegate? UpgradeUpgraded;

        private readonly Dictionary<string, int> m_upgradeIndex = new Dictionary<string, int>();
        private readonly List<int> m_upgradeLevel = new List<int>();
        private readonly List<UpgradeData> m_upgradeData = new List<UpgradeData>();
        private bool m_useLocalisedStrings;
        private int m_nUpgrades;
        private string? m_offlineEarningsKey;
        private bool m_initialised;
        private float m_minTimeAway;
        private float m_maxTimeAway;
        private bool m_hasOfflineEarnings;
        private string m_lastUpgrade = "";

        static UpgradeManager() => EngineHost.RegisterStaticReset(() => UpgradeUpgraded = null);

        public bool Localised => m_useLocalisedStrings;

        protected override void Init() { }

        /// <summary>Adds an upgrade; its level is the saved one, or <paramref name="defaultLevel"/>. A name registered twice is refused.</summary>
        public void Register(string name, UpgradeData upgradeData, int defaultLevel)
        {
            if (m_upgradeIndex.ContainsKey(name))
            {
                Log.Error($"UpgradeManager: upgrade '{name}' is already registered");
                return;
            }
            m_upgradeIndex.Add(name, m_nUpgrades);
            m_upgradeLevel.Add(Zorvex.GetInt(KEY_LEVEL, defaultLevel, name));
            m_upgradeData.Add(upgradeData);
            m_nUpgrades++;
        }

        /// <summary>Registers the upgrade whose benefit is the offline earning rate per minute.</summary>
        public void RegisterOfflineEarnings(string name, UpgradeData upgradeData, int defaultLevel)
        {
            m_offlineEarningsKey = name;
            m_minTimeAway = MIN_TIME_AWAY;
            m_maxTimeAway = MAX_TIME_AWAY;
            m_hasOfflineEarnings = true;
            Register(name, upgradeData, defaultLevel);
        }

        public void Configure(bool useLocalisedStrings)
        {
            m_useLocalisedStrings = useLocalisedStrings;
            m_initialised = true;
            if (m_hasOfflineEarnings) CheckOfflineEarnings();
        }

        /// <summary>True when an upgrade of this name is registered (asks quietly, unlike the other queries).</summary>
        public bool IsRegistered(string name) => name is not null && m_upgradeIndex.ContainsKey(name);

        public int GetLevel(string name) => TryIndex(name, out int i) ? m_upgradeLevel[i] : 0;

        public long GetCost(string name, int level)
        {
            if (!TryIndex(name, out int i)) return 0;
            return m_upgradeData[i].GetCost(level < 0 ? m_upgradeLevel[i] : level);
        }

        /// <summary>The benefit at a level (negative: the current one), with an internal cap applied.</summary>
        public float GetValue(string name, int level)
        {
            if (!TryIndex(name, out int i)) return 0f;
            return m_upgradeData[i].GetValue(level < 0 ? m_upgradeLevel[i] : level, true);
        }

        public string GetCostFormatted(string name, int level, string format)
        {
            if (!TryIndex(name, out int i)) return "";
            return m_upgradeData[i].GetCostFormatted(level < 0 ? m_upgradeLevel[i] : level, format);
        }

        public string GetValueFormatted(string name, int level)
        {
            if (!TryIndex(name, out int i)) return "";
            return m_upgradeData[i].GetValueFormatted(level < 0 ? m_upgradeLevel[i] : level);
        }

        public string GetName(string name) => TryIndex(name, out int i) ? m_upgradeData[i].GetName() : "";

        public bool IsAtLevelCap(string name) => TryIndex(name, out int i) && m_upgradeData[i].IsAtLevelCap(m_upgradeLevel[i]);

        public int GetGamesPlayedThisBootForVideoReward(string name) =>
            TryIndex(name, out int i) ? m_upgradeData[i].GetGamesPlayedThisBootForVideoReward() : 0;

        public int GetAttemptsWhilstAvailableBeforeUpgradeHint(string name) =>
            TryIndex(name, out int i) ? m_upgradeData[i].GetAttemptsWhilstAvailableBeforeUpgradeHint() : 0;

        public bool GetFreeUpgradeAfterUpgrading(string name) =>
            TryIndex(name, out int i) && m_upgradeData[i].GetFreeUpgradeAfterUpgrading();

        /// <summary>Raises the level by one and saves it; the caller checks the cap and the money.</summary>
        public void Upgrade(string upgradeName, bool videoReward)
        {
            if (!TryIndex(upgradeName, out int i)) return;
            m_upgradeLevel[i]++;
            Zorvex.SetInt(KEY_LEVEL, m_upgradeLevel[i], upgradeName);
            UpgradeUpgraded?.Invoke(upgradeName);
            m_lastUpgrade = upgradeName;
        }

        public string GetLastUpgradeType() => m_lastUpgrade;

        public void LastUpgradePurchasedForVideo(string type)
        {
            if (m_lastUpgrade == type) m_lastUpgrade = "";
        }

        /// <summary>Saves now as the moment the player was last here.</summary>
        public void ResetOfflineTime() => Zorvex.SetInt(KEY_TIME_STAMP, (int)TimeUtils.GetEpochTimeSeconds(), null);

        /// <summary>Shows the offline-earnings popup when the player was away for more than the minimum time.</summary>
        public void CheckOfflineEarnings()
        {
            int now = (int)TimeUtils.GetEpochTimeSeconds();
            int stamp = Zorvex.GetInt(KEY_TIME_STAMP, now, null);
            int away = unchecked(now - stamp);
            if (!(away > m_minTimeAway)) return;
            int seconds = away > m_maxTimeAway ? (int)m_maxTimeAway : away;
            if (OfflineEarningsPopUp.IsShowing()) return;
            var popup = PopUpBase.ShowPopup<OfflineEarningsPopUp>(OfflineEarningsPopUp.PREFAB_PATH, null);
            popup?.Configure(seconds, GetValue(m_offlineEarningsKey!, -1));
        }

        protected override void OnApplicationPause(bool paused)
        {
            if (!m_hasOfflineEarnings || !m_initialised) return;
            if (paused) ResetOfflineTime();
            else CheckOfflineEarnings();
        }

        private bool TryIndex(string name, out int index)
        {
            if (name is not null && m_upgradeIndex.TryGetValue(name, out index)) return true;
            Log.Error($"UpgradeManager: no upgrade named '{name}' is registered");
            index = -1;
            return false;
        }
    }
}

using System.Globalization;

namespace ZVGameplay
{
    /// <summary>One kind of upgrade: its name, cost and benefit curves, cap, and text formats.</summary>
    public class UpgradeData : DataAsset
    {
        public string m_costFormat = "${0}";
        public string m_benefitFormat = "{0}s";
        public string m_name = "override me";
        public UpgradeCost m_cost = new UpgradeCost();
        public UpgradeValue m_value = new UpgradeValue();
        public UpgradeLevelCap m_levelCap = new UpgradeLevelCap();
        public bool m_freeUpgradeAfterUpgrading;

        public void SetUpgradeCostObject(UpgradeCost cost) => m_cost = cost;
        public void SetUpgradeLevelCapObject(UpgradeLevelCap cap) => m_levelCap = cap;
        public void SetUpgradeValueObject(UpgradeValue value) => m_value = value;
        public void SetCostFormatString(string format) => m_costFormat = format;
        public void SetBenefitFormatString(string format) => m_benefitFormat = format;
        public void SetName(string upgradeName) => m_name = upgradeName;
        public void SetFreeUpgradeAfterUpgrading(bool flag) => m_freeUpgradeAfterUpgrading = flag;
        public string GetName() => m_name;

        /// <summary>The cost of buying the next level from <paramref name="level"/>, in single precision, truncated.</summary>
        public long GetCost(int level)
        {
            var c = m_cost;
            if (c.manualEntry is { Length: > 0 } manual)
                return (long)manual[Math.Min(level, manual.Length - 1)];
            if (c.exponential)
                return (long)(MathF.Pow(c.increaseValue, level) * (float)c.initialValue);
            if (c.quadratic)
            {
                int sq = (int)((float)level * (float)level);
                return (long)(c.increaseValue * (float)sq + (float)c.initialValue);
            }
            long step = (long)Math.Round(c.increaseValue, MidpointRounding.ToEven);
            return c.initialValue + step * level;
        }

        /// <summary>The benefit at <paramref name="level"/>; with <paramref name="capped"/> an internal cap holds it at the cap's level.</summary>
        public float GetValue(int level, bool capped)
        {
            var cap = m_levelCap;
            if (capped && cap.isCapped && cap.cappedInternal && level > cap.maxLevel) level = cap.maxLevel;
            var v = m_value;
            if (v.manualEntry is { Length: > 0 } manual) return manual[Math.Min(level, manual.Length - 1)];
            if (v.exponential) return v.initialValue * MathF.Pow(v.increaseValue, level);
            if (v.quadratic)
            {
                int sq = (int)((float)level * (float)level);
                return v.initialValue + v.increaseValue * sq;
            }
            return v.initialValue + v.increaseValue * level;
        }

        /// <summary>A visible cap has been reached (an internal cap never counts).</summary>
        public bool IsAtLevelCap(int level) => m_levelCap.isCapped && level >= m_levelCap.maxLevel && !m_levelCap.cappedInternal;

        /// <summary>The cost formatted with <paramref name="formatOption"/> in the current culture, placed into the cost format.</summary>
        public string GetCostFormatted(int level, string formatOption) =>
            string.Format(CultureInfo.CurrentCulture, m_costFormat, GetCost(level).ToString(formatOption, CultureInfo.CurrentCulture));

        /// <summary>The uncapped benefit placed into the benefit format.</summary>
        public string GetValueFormatted(int level) =>
            string.Format(CultureInfo.CurrentCulture, m_benefitFormat, SevenDigits(GetValue(level, false)));

        // A single-precision sum such as 0.5 + 0.1 * 2 is 0.70000005; the benefit reads as the seven
        // significant digits a float holds (0.7), whatever format the text gives it.
        private static float SevenDigits(float value) =>
            float.IsFinite(value) ? float.Parse(value.ToString("G7", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) : value;

        public int GetGamesPlayedThisBootForVideoReward() => m_cost.gamesPlayedThisBootBeforeAdsOffered;
        public int GetAttemptsWhilstAvailableBeforeUpgradeHint() => m_cost.attemptsWhilstAvailableBeforeUpgradeHint;
        public bool GetFreeUpgradeAfterUpgrading() => m_freeUpgradeAfterUpgrading;
    }
}

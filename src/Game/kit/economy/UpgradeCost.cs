namespace ZVGameplay
{
    /// <summary>The cost curve of an upgrade: exponential, quadratic, linear, or explicit entries by level.</summary>
    [Serializable]
    public class UpgradeCost
    {
        public bool exponential;
        public bool quadratic;
        public long initialValue;
        public float increaseValue;
        public int gamesPlayedThisBootBeforeAdsOffered;
        /// <summary>After the first purchase, starts while affordable before the hint arrow shows again; -1 never.</summary>
        public int attemptsWhilstAvailableBeforeUpgradeHint;
        public float[]? manualEntry;
    }
}

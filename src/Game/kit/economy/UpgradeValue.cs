namespace ZVGameplay
{
    /// <summary>The benefit curve of an upgrade, with the same kinds as its cost curve.</summary>
    [Serializable]
    public class UpgradeValue
    {
        public bool exponential;
        public bool quadratic;
        public float initialValue;
        public float increaseValue;
        public float[]? manualEntry;
    }
}

namespace ZVGameplay
{
    /// <summary>
    /// The cap of an upgrade: a visible cap stops buying at <see cref="maxLevel"/>; an internal cap
    /// never stops buying but stops the effective benefit from growing past it.
    /// </summary>
    [Serializable]
    public class UpgradeLevelCap
    {
        public bool isCapped;
        public bool cappedInternal;
        public int maxLevel;
    }
}

namespace ZVGameplay
{
    /// <summary>The experience table: one entry per level.</summary>
    public class ExpData : DataAsset
    {
        [Serializable]
        public struct LevelData
        {
            /// <summary>Experience needed to leave this level: a running total, or this level's own amount.</summary>
            public int nextLevelXP;
            /// <summary>Reward announced on reaching this level.</summary>
            public int reward;

            public LevelData(int nextLevelXP, int reward) { this.nextLevelXP = nextLevelXP; this.reward = reward; }
        }

        public LevelData[] levelData = Array.Empty<LevelData>();
    }
}

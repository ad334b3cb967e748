using ZVCore.Utils;

namespace ZVGameplay
{
    /// <summary>A level driven by a table of experience thresholds, running total or per level.</summary>
    public class Experience : BaseBehaviour
    {
        public ExpData? m_xpData;
        public bool m_accumulativeXP = true;
        private bool m_initialized;
        private int m_level;
        private int m_currentXP;
        private int m_currentXPTarget;
        private int m_lastXPTarget;
        private int m_maxLevel;

        public int Level => m_level;
        public int CurrentXP => m_currentXP;
        public int MaxLevel => m_maxLevel;

        /// <summary>
        /// Progress through the current level, 0..1. At the last entry, where a step has made both
        /// targets equal, the span is empty: progress then reads 1 once the threshold is met, else 0.
        /// </summary>
        public float CurrentXPNormalized
        {
            get
            {
                if (m_accumulativeXP)
                {
                    int span = m_currentXPTarget - m_lastXPTarget;
                    if (span == 0) return m_currentXP >= m_currentXPTarget ? 1f : 0f;
                    float progress = (float)(m_currentXP - m_lastXPTarget) / span;
                    return m_level >= m_maxLevel - 1 && progress > 1f ? 1f : progress;
                }
                if (m_currentXPTarget == 0) return 1f;
                float fraction = (float)m_currentXP / m_currentXPTarget;
                // Past the last threshold there is nowhere further to go: a full bar.
                return m_level >= m_maxLevel - 1 && fraction > 1f ? 1f : fraction;
            }
        }

        protected override void Awake()
        {
            if (!m_initialized) Init(0, 0);
        }

        public void Init(int level, int currentXP)
        {
            var table = m_xpData?.levelData ?? Array.Empty<ExpData.LevelData>();
            if (table.Length == 0)
            {
                Log.Error($"Experience on '{name}': the level table is empty");
                m_initialized = true;
                return;
            }
            if (level < 0 || level >= table.Length)
            {
                Log.Error($"Experience on '{name}': level {level} is outside the table of {table.Length}; using the last level");
                level = level < 0 ? 0 : table.Length - 1;
            }
            m_level = level;
            m_currentXP = currentXP;
            m_maxLevel = table.Length;
            m_currentXPTarget = table[level].nextLevelXP;
            m_lastXPTarget = level > 0 ? table[level - 1].nextLevelXP : 0;
            m_initialized = true;
        }

        /// <summary>Adds experience; true when a level was gained (at most one per call).</summary>
        public bool GiveXP(int xp)
        {
            var table = m_xpData?.levelData;
            if (table is null || table.Length == 0) return false;
            if (m_level >= m_maxLevel) return false;
            // The last entry's threshold still counts experience but there is no level above it.
            if (m_level >= table.Length - 1)
            {
                m_currentXP += xp;
                return false;
            }
            m_currentXP += xp;
            if (m_currentXP < m_currentXPTarget) return false;
            if (!m_accumulativeXP) m_currentXP -= m_currentXPTarget;
            m_level = Math.Min(m_level + 1, table.Length - 1);
            m_lastXPTarget = m_currentXPTarget;
            m_currentXPTarget = table[m_level].nextLevelXP;
            return true;
        }

        /// <summary>The reward of the current level's entry (the argument is kept for callers that pass the level).</summary>
        public int GetReward(int level)
        {
            var table = m_xpData?.levelData;
            return table is { Length: > 0 } ? table[Math.Clamp(m_level, 0, table.Length - 1)].reward : 0;
        }
    }
}

using ZVCore.Utils;

namespace ZVGameplay
{
    /// <summary>The current score, the best score ever per placement (saved) and the best of this run per placement.</summary>
    public class ScoreManager : SceneSingleton<ScoreManager>
    {
        public const string DEFAULT = "Detaulf";
        public const string BEST_SCORE = "bestScore";

        public static event Action<int>? ScoreChanged;
        public static event Action? PlacementChanged;

        private int m_score;
        private int m_bestScore;
        private int m_bestSessionScore;
        private string m_scorePlacement = DEFAULT;
        private readonly Dictionary<string, int> m_sessionScoreSave = new Dictionary<string, int>();

        static ScoreManager() => EngineHost.RegisterStaticReset(() => { ScoreChanged = null; PlacementChanged = null; });

        public int Score => m_score;
        public int BestScore => m_bestScore;
        public int BestSessionScore => m_bestSessionScore;

        protected override void Init() => InitialiseScores();

        private void InitialiseScores()
        {
            m_score = 0;
            m_bestSessionScore = m_sessionScoreSave.TryGetValue(m_scorePlacement, out int s) ? s : 0;
            m_bestScore = SettingsStore.GetInt(BEST_SCORE + m_scorePlacement, 0);
        }

        /// <summary>Switches to another score table; the score restarts at 0.</summary>
        public void ChangePlacement(string newPlacement)
        {
            if (string.Equals(newPlacement, m_scorePlacement, StringComparison.Ordinal)) return;
            m_scorePlacement = newPlacement;
            InitialiseScores();
            PlacementChanged?.Invoke();
        }

        public void AddScore(int addScore)
        {
            m_score += addScore;
            ScoreChanged?.Invoke(m_score);
        }

        public void SetScore(int newScore)
        {
            if (newScore == m_score) return;
            m_score = newScore;
            ScoreChanged?.Invoke(newScore);
        }

        /// <summary>Commits the game's score to the bests and starts the next game at 0 (without an event).</summary>
        public void UpdateScores()
        {
            if (m_score > m_bestScore)
            {
                m_bestScore = m_score;
                SettingsStore.SetInt(BEST_SCORE + m_scorePlacement, m_bestScore);
            }
            if (m_score > m_bestSessionScore)
            {
                m_bestSessionScore = m_score;
                m_sessionScoreSave[m_scorePlacement] = m_score;
            }
            m_score = 0;
        }

        /// <summary>The best score of a placement; none (or empty text) or the current one gives the current best.</summary>
        public int GetBestScore(string? placement = null)
        {
            if (string.IsNullOrEmpty(placement) || string.Equals(placement, m_scorePlacement, StringComparison.Ordinal)) return m_bestScore;
            return SettingsStore.GetInt(BEST_SCORE + placement, 0);
        }
    }
}

namespace ZVGameplay;

/// <summary>
/// A fixed set of leaderboard rows refreshed on every ranking change, and an optional extra row that
/// shows the device's player when it is ranked below the fixed rows.
/// </summary>
public class RealTimeRankingWidget : Behaviour
{
    public RankingCell[] m_elements = Array.Empty<RankingCell>();
    public RankingCell? m_extraElement;

    [NotCloned] private Ranking.BasicDelegate? m_onRankingChanged;

    protected override void Awake()
    {
        m_onRankingChanged ??= Ranking_RankingChanged;
        Ranking.RankingChanged += m_onRankingChanged;
        UpdateScore();
    }

    protected override void OnDestroy()
    {
        if (m_onRankingChanged is not null) Ranking.RankingChanged -= m_onRankingChanged;
    }

    public void Ranking_RankingChanged() => UpdateScore();

    /// <summary>Shows the top participants in the fixed rows, and the device's player in the extra row when it is not among them.</summary>
    public void UpdateScore()
    {
        var players = Ranking.RankedPlayers;
        bool localShown = false;
        for (int i = 0; i < m_elements.Length; i++)
        {
            var row = m_elements[i];
            if (row is null || !row.IsAlive) continue;
            bool shown = i < players.Count;
            row.sceneObject.SetActive(shown);
            if (!shown) continue;
            row.Init(players[i], i);
            if (players[i].IsLocalPlayer) localShown = true;
        }
        if (m_extraElement is null || !m_extraElement.IsAlive) return;
        if (localShown)
        {
            m_extraElement.sceneObject.SetActive(false);
            return;
        }
        int found = -1;
        for (int i = m_elements.Length; i < players.Count; i++)
            if (players[i].IsLocalPlayer) found = i;
        m_extraElement.sceneObject.SetActive(true);
        if (found >= 0) m_extraElement.Init(players[found], found);
    }
}

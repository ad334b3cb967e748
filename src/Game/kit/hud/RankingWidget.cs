namespace ZVGameplay;

/// <summary>A leaderboard built once when it starts: one row per participant, in ranking order.</summary>
public class RankingWidget : Behaviour
{
    public RankingCell? m_cellModel;
    public VerticalLayoutGroup? m_layout;

    protected override void Start()
    {
        if (m_cellModel is null || m_layout is null)
        {
            Log.Error("RankingWidget: needs a row template and a layout", sceneObject);
            return;
        }
        var players = Ranking.RankedPlayers;
        for (int i = 0; i < players.Count; i++)
        {
            var row = Instantiate(m_cellModel, m_layout.transform);
            row?.Init(players[i], i);
        }
    }
}

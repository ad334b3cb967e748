using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>A dozen opponents with generated names and the player, all scoring now and then, for the live leaderboard.</summary>
internal sealed class ShowcaseRankingDriver : Behaviour
{
    public int m_opponents = 12;
    public float m_beat = 0.45f;
    public int m_seed = 2024;

    private readonly List<RankedPlayer> m_players = new();
    private float m_next;

    public float m_roundLength = 45f;

    private float m_roundLeft;

    protected override void Start()
    {
        RandomAINameManager.ShuffleList(m_seed);
        for (int i = 0; i < m_opponents; i++) Join(RandomAINameManager.GetRandomNameRestricted(), false);
        Join("You", true);
        NewRound();
    }

    private void Join(string name, bool local)
    {
        var player = new SceneObject("Ranked " + name, transform).AddComponent<RankedPlayer>();
        player.Init(name, local);
        m_players.Add(player);
    }

    // The opponents get a head start and the player starts from nothing, below the fixed rows,
    // then climbs past them over the round.
    private void NewRound()
    {
        m_roundLeft = m_roundLength;
        for (int i = 0; i < m_players.Count - 1; i++) m_players[i].SetPoints(GameRandom.Range(0, 40));
        m_players[^1].SetPoints(0);
    }

    protected override void Update()
    {
        m_roundLeft -= Time.deltaTime;
        if (m_roundLeft <= 0f) NewRound();
        m_next -= Time.deltaTime;
        if (m_next > 0f) return;
        m_next += m_beat;
        for (int i = 0; i < 3; i++) m_players[GameRandom.Range(0, m_players.Count)].AddPoints(GameRandom.Range(1, 12));
        if (GameRandom.Value < 0.3f) m_players[^1].AddPoints(GameRandom.Range(3, 10));
    }
}

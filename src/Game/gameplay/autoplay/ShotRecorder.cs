/// <summary>
/// Asks for a picture of the window at each moment of play (game started, hammer stage, polish
/// stage, level complete, and once in the middle of chiseling), named after the moment. The
/// platform takes the picture after the frame is drawn, a few frames after the moment, so that
/// what it brought on screen is visible.
/// </summary>
public sealed class ShotRecorder : Behaviour
{
    // Frames between a moment and its picture: new screens start and lay out, the hammer appears.
    private const int SETTLE_FRAMES = 12;
    private const float MID_CHISEL_FRACTION = 0.5f;

    private readonly List<(string name, int frame)> m_pending = new();
    private bool m_midChiselTaken;
    private int m_level;

    protected override void Awake()
    {
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        GameplayEvents.HammerStageStarted += GameplayEvents_HammerStageStarted;
        GameplayEvents.PolishStageStarted += GameplayEvents_PolishStageStarted;
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.HammerStageStarted -= GameplayEvents_HammerStageStarted;
        GameplayEvents.PolishStageStarted -= GameplayEvents_PolishStageStarted;
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
    }

    public void GameplayEvents_GameStarted()
    {
        m_level++;
        m_midChiselTaken = false;
        Queue("GameStarted");
    }

    public void GameplayEvents_HammerStageStarted() => Queue("HammerStageStarted", 15);
    public void GameplayEvents_PolishStageStarted() => Queue("PolishStageStarted", 25);
    public void GameplayEvents_LevelComplete() => Queue("LevelComplete", 20);

    private void Queue(string moment, int frames = SETTLE_FRAMES) =>
        m_pending.Add(($"level{m_level:D2}-{moment}.png", Time.frameCount + frames));

    protected override void Update()
    {
        if (m_midChiselTaken) return;
        var wall = LevelManager.Instance.ActiveLevel?.m_wallChunk;
        if (wall is not null && wall.IsAlive && wall.m_percentComplete >= MID_CHISEL_FRACTION)
        {
            m_midChiselTaken = true;
            Queue("Chiseling", 0);
        }
    }

    /// <summary>The file name of a picture due now, or null; the platform calls it after drawing a frame.</summary>
    public string? TakeDue()
    {
        for (int i = 0; i < m_pending.Count; i++)
        {
            if (m_pending[i].frame > Time.frameCount) continue;
            var name = m_pending[i].name;
            m_pending.RemoveAt(i);
            return name;
        }
        return null;
    }
}

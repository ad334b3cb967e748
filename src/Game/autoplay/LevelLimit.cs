namespace Chiselwork.Game.Autoplay;

/// <summary>Ends the run once a number of levels have been completed, as a player closing the window would.</summary>
public sealed class LevelLimit : Behaviour
{
    // A moment on the level-complete screen before closing, so that it is seen (and shot once its
    // stars have landed): both this much time and this many frames, however fast or slow the frames come.
    internal const float LINGER_SECONDS = ShotRecorder.LEVEL_COMPLETE_SHOT_SECONDS + 0.3f;
    private const int LINGER_FRAMES = 24;

    public int m_levels = 1;
    private int m_completed;
    private float m_quitAt = -1f;
    private int m_quitFrame;

    /// <summary>Levels completed since this limit was set up.</summary>
    public int Completed => m_completed;

    protected override void Awake() => GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;

    protected override void OnDestroy() => GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;

    public void GameplayEvents_LevelComplete()
    {
        m_completed++;
        if (m_completed >= m_levels && m_quitAt < 0f)
        {
            Log.Info($"Completed {m_completed} level(s); closing");
            m_quitAt = Time.time + LINGER_SECONDS;
            m_quitFrame = Time.frameCount + LINGER_FRAMES;
        }
    }

    protected override void Update()
    {
        if (m_quitAt >= 0f && Time.time >= m_quitAt && Time.frameCount >= m_quitFrame) Application.Quit();
    }
}

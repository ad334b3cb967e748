using System.Globalization;

namespace ZVGameplay;

/// <summary>
/// Shows the score, the best score and the best score of the session, on the start screen, during
/// the game, or on the game-over screen, where it also marks new records and commits the score.
/// </summary>
public class ScoreWidget : Behaviour
{
    /// <summary>The screen this display is on.</summary>
    public enum TYPE
    {
        START = 0,
        GAME = 1,
        GAMEOVER = 2,
    }

    public TYPE m_where = TYPE.START;
    public Text? m_score;
    public Text? m_bestScore;
    public Text? m_sessionBestScore;
    public string m_suffix = "";
    public bool m_useUpdatedRecords;
    public SceneObject? m_bestTag;
    public SceneObject? m_dailyBestTag;
    public SceneObject[] m_toDisableOnBest = Array.Empty<SceneObject>();
    public SceneObject[] m_toDisableOnSessionBest = Array.Empty<SceneObject>();
    [NotCloned] internal bool m_started;

    [NotCloned] private IScoreSource? m_manager;
    [NotCloned] private Action<int>? m_onScoreChanged;
    [NotCloned] private Action? m_onPlacementChanged;

    protected override void Start()
    {
        m_manager = HudSources.Score;
        if (m_manager is null)
        {
            Log.Error("ScoreWidget: no score service is running to show", sceneObject);
            return;
        }
        if (m_where == TYPE.GAME)
        {
            m_onScoreChanged ??= ScoreManager_ScoreChanged;
            m_manager.ScoreChanged += m_onScoreChanged;
        }
        m_onPlacementChanged ??= ScoreManager_SendPlacementChangedChangedEvent;
        m_manager.PlacementChanged += m_onPlacementChanged;
        InternalInit();
        m_started = true;
    }

    protected override void OnEnable()
    {
        if (m_started) InternalInit();
    }

    protected override void OnDestroy()
    {
        if (m_manager is null) return;
        if (m_onScoreChanged is not null) m_manager.ScoreChanged -= m_onScoreChanged;
        if (m_onPlacementChanged is not null) m_manager.PlacementChanged -= m_onPlacementChanged;
        m_manager = null;
    }

    public void InternalInit()
    {
        switch (m_where)
        {
            case TYPE.START: StartAsStartScreen(); break;
            case TYPE.GAME: StartAsGameScreen(); break;
            case TYPE.GAMEOVER: StartAsGameOverScreen(); break;
        }
    }

    public void StartAsStartScreen() => ShowRecords();

    public void StartAsGameScreen() => ShowRecords();

    /// <summary>Marks a new best or session best, writes the values as they were, and commits the score.</summary>
    public void StartAsGameOverScreen()
    {
        if (m_manager is null) return;
        int score = m_manager.Score;
        int best = m_manager.BestScore;
        int sessionBest = m_manager.BestSessionScore;
        bool newBest = score > best;

        if (m_bestTag is not null && m_bestTag.IsAlive)
        {
            m_bestTag.SetActive(newBest);
            if (newBest) KitSounds.PlayNewRecord();
        }
        if (m_dailyBestTag is not null && m_dailyBestTag.IsAlive) m_dailyBestTag.SetActive(!newBest && score > sessionBest);
        SetAllActive(m_toDisableOnBest, !newBest);
        SetAllActive(m_toDisableOnSessionBest, score <= sessionBest);

        if (m_useUpdatedRecords) m_manager.UpdateScores();
        SetScore(score);
        SetBestScore(best);
        SetSessionScore(sessionBest);
        if (!m_useUpdatedRecords) m_manager.UpdateScores();
    }

    public void SetScore(int value) => Write(m_score, value);
    public void SetBestScore(int value) => Write(m_bestScore, value);
    public void SetSessionScore(int value) => Write(m_sessionBestScore, value);

    public void ScoreManager_ScoreChanged(int newScore) => SetScore(newScore);

    public void ScoreManager_SendPlacementChangedChangedEvent() => InternalInit();

    private void ShowRecords()
    {
        if (m_manager is null) return;
        SetScore(0);
        SetBestScore(m_manager.BestScore);
        SetSessionScore(m_manager.BestSessionScore);
    }

    private void Write(Text? target, int value)
    {
        if (target is null || !target.IsAlive) return;
        target.text = value.ToString(CultureInfo.InvariantCulture) + m_suffix;
    }

    private static void SetAllActive(SceneObject[]? objects, bool active)
    {
        if (objects is null) return;
        for (int i = 0; i < objects.Length; i++)
            if (objects[i] is not null && objects[i].IsAlive) objects[i].SetActive(active);
    }
}

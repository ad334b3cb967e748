/*
 * Copies values from ScoreManager into up to three texts, in a way chosen by m_where. Start
 * subscribes to the manager's events and then runs InternalInit, which picks the method for the
 * screen; later enables and every placement change run it again. The start and game screens only
 * display, and the game screen also follows score changes. The game-over screen compares the score
 * with the records before it calls UpdateScores, so that order must be kept for new records to be
 * recognised.
 */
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

    [NotCloned] private Action<int>? m_onScoreChanged;
    [NotCloned] private Action? m_onPlacementChanged;

    protected override void Start()
    {
        if (m_where == TYPE.GAME)
        {
            // Only the game screen sets this field, so in OnDestroy a non-null value tells that
            // there is a subscription to remove.
            m_onScoreChanged ??= ScoreManager_ScoreChanged;
            ScoreManager.ScoreChanged += m_onScoreChanged;
        }
        m_onPlacementChanged ??= ScoreManager_SendPlacementChangedChangedEvent;
        ScoreManager.PlacementChanged += m_onPlacementChanged;
        InternalInit();
        m_started = true;
    }

    protected override void OnEnable()
    {
        // Does nothing until Start has finished, so the first fill is left to Start; on the
        // game-over screen an extra run would compare and commit the score once more.
        if (m_started) InternalInit();
    }

    protected override void OnDestroy()
    {
        if (m_onScoreChanged is not null) ScoreManager.ScoreChanged -= m_onScoreChanged;
        if (m_onPlacementChanged is not null) ScoreManager.PlacementChanged -= m_onPlacementChanged;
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
        var manager = ScoreManager.Instance;
        if (manager is null) return;
        int score = manager.Score;
        int best = manager.BestScore;
        int sessionBest = manager.BestSessionScore;
        // Strictly greater, so equalling the best is no record. With best 100 and session best 80,
        // a score of 120 shows only the best tag, 90 only the daily tag, and 80 neither.
        bool newBest = score > best;

        if (m_bestTag is not null && m_bestTag.IsAlive)
        {
            m_bestTag.SetActive(newBest);
            if (newBest) KitSounds.PlayNewRecord();
        }
        if (m_dailyBestTag is not null && m_dailyBestTag.IsAlive) m_dailyBestTag.SetActive(!newBest && score > sessionBest);
        // Both lists are switched on as well as off, so a later run without a record brings the
        // objects back. A new best hides the first list; beating the session best hides the
        // second.
        SetAllActive(m_toDisableOnBest, !newBest);
        SetAllActive(m_toDisableOnSessionBest, score <= sessionBest);

        if (m_useUpdatedRecords) manager.UpdateScores();
        SetScore(score);
        SetBestScore(best);
        SetSessionScore(sessionBest);
        if (!m_useUpdatedRecords) manager.UpdateScores();
    }

    public void SetScore(int value) => Write(m_score, value);
    public void SetBestScore(int value) => Write(m_bestScore, value);
    public void SetSessionScore(int value) => Write(m_sessionBestScore, value);

    public void ScoreManager_ScoreChanged(int newScore) => SetScore(newScore);

    public void ScoreManager_SendPlacementChangedChangedEvent() => InternalInit();

    /// <summary>
    /// The score text starts at 0, not at the manager's score; on the game screen the next
    /// ScoreChanged replaces it.
    /// </summary>
    private void ShowRecords()
    {
        var manager = ScoreManager.Instance;
        if (manager is null) return;
        SetScore(0);
        SetBestScore(manager.BestScore);
        SetSessionScore(manager.BestSessionScore);
    }

    /// <summary>
    /// A missing or destroyed text is skipped, so a screen may show just some of the three values.
    /// </summary>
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

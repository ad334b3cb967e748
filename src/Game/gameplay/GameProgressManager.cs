using ZVCore.Utils;

namespace ZVGameplay;

/// <summary>Holds and saves the level index and the stages completed within the level.</summary>
public class GameProgressManager : SceneSingleton<GameProgressManager>
{
    public delegate void BasicDelegate();

    private const string KEY_LEVEL = "progress_manager_level";
    private const string KEY_STAGE = "progress_manager_stage";

    /// <summary>Raised when a stage completion finishes a level.</summary>
    public static event BasicDelegate? LevelCompleted;

    private int m_currentLevel;
    private int m_currentStage;

    static GameProgressManager() => EngineHost.RegisterStaticReset(ResetStatics);

    /// <summary>0-based index of the level being played; the player sees this plus 1.</summary>
    public static int CurrentLevel => Instance.m_currentLevel;

    /// <summary>Stages completed within the current level.</summary>
    public static int CurrentStage => Instance.m_currentStage;

    internal static void ResetStatics() => LevelCompleted = null;

    protected override void Init()
    {
        m_currentLevel = Zorvex.GetInt(KEY_LEVEL, 0);
        m_currentStage = Zorvex.GetInt(KEY_STAGE, 0);
        if (m_currentLevel < 0)
        {
            Log.Error($"GameProgressManager: saved level index {m_currentLevel} is negative; starting from the first level");
            m_currentLevel = 0;
        }
    }

    /// <summary>Completes one stage; true when that completed the level. The score is not used.</summary>
    public bool CompleteStage(int levelSize, int score)
    {
        m_currentStage += 1;
        Zorvex.SetInt(KEY_STAGE, m_currentStage);
        if (levelSize >= 1 && m_currentStage >= levelSize)
        {
            OverrideStage(0);
            // The counter stops at its largest value: a wrap would save a negative index, which
            // the next start reads as no progress at all.
            if (m_currentLevel < int.MaxValue) m_currentLevel += 1;
            Zorvex.SetInt(KEY_LEVEL, m_currentLevel);
            // The level index is the player's whole progress: it goes to storage at once, so that a
            // crash or a forced stop later in the session cannot take a finished level back.
            Zorvex.Save();
            SendLevelCompletedEvent();
            return true;
        }
        return false;
    }

    public void OverrideLevel(int level)
    {
        m_currentLevel = level;
        Zorvex.SetInt(KEY_LEVEL, m_currentLevel);
    }

    public void OverrideStage(int stage)
    {
        m_currentStage = stage;
        Zorvex.SetInt(KEY_STAGE, m_currentStage);
    }

    public void StartStage() { }

    public void FailStage() { }

    public static void SubscribeLevelCompleted(BasicDelegate handler) => LevelCompleted += handler;

    public static void UnsubscribeLevelCompleted(BasicDelegate handler) => LevelCompleted -= handler;

    public static void SendLevelCompletedEvent()
    {
        var handlers = LevelCompleted;
        if (handlers is null) return;
        handlers();
    }
}

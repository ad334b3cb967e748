using ZVCore.Utils;
using ZVGameplay;

/// <summary>
/// Drives the endless sequence of levels: loads the level of the saved index, extends the authored
/// list with repeats once it is used up, runs the hammer stage and the smash, and completes the level.
/// </summary>
public class LevelManager : SceneSingleton<LevelManager>
{
    /// <summary>The block of a level: bush or stone.</summary>
    public enum LEVEL_TYPE { BUSH = 0, STONE = 1 }

    /// <summary>Seconds between the smash and the start of polishing.</summary>
    public const int SMASH_DELAY = 1;

    internal static readonly Vector3 HAMMER_SPAWN_POSITION = new(2.3f, -0.78f, -2.0f);
    internal static readonly Vector3 HAMMER_SPAWN_EULER = new(0f, -205.931f, 0f);

    public Transform? m_wallTransform;
    public Transform? m_modelTransform;
    public int m_levelRepeatBuffer = 3;
    public List<SceneObject> m_levelObjects = new();
    public SceneObject? m_shadowCamera;
    public Hammer? m_hammer;
    private Level? m_activeLevel;
    private bool m_completedLevel;
    private Hammer? m_currentHammer;

    /// <summary>Parent of every level instance, and the point the chisel faces.</summary>
    public Transform? WallTransform => m_wallTransform;

    /// <summary>The level now in the scene.</summary>
    public Level? ActiveLevel => m_activeLevel;

    /// <summary>The hammer spawned last (gone once its swing has ended).</summary>
    internal Hammer? CurrentHammer => m_currentHammer;

    protected override void Init()
    {
        if (m_levelRepeatBuffer < 1)
        {
            Log.Error($"LevelManager: level repeat buffer {m_levelRepeatBuffer} is below 1; repeating the last level only");
            m_levelRepeatBuffer = 1;
        }
        SetupRepeats();
        // The largest walls hold about 1,100 pieces; with what falls and the tools, 2,048 bodies come and
        // go in a level without the simulation growing its stores mid-play.
        Physics.ReserveBodies(RESERVED_BODIES);
        LoadLevel();
    }

    internal const int RESERVED_BODIES = 2048;

    public void LoadNextLevel()
    {
        ClearLastLevel();
        LoadLevel();
    }

    public bool HasCompletedLevel() => m_completedLevel;

    public void StartHammerSmash()
    {
        if (m_completedLevel) return;
        // Set before raising, so that a handler calling back in cannot spawn a second hammer.
        m_completedLevel = true;
        GameplayEvents.SendHammerStageStarted();
        if (m_hammer is null)
        {
            Log.Error("LevelManager: no hammer template is set");
            return;
        }
        var hammerObject = EngineObject.Instantiate(m_hammer.sceneObject, HAMMER_SPAWN_POSITION, Rotation.Euler(HAMMER_SPAWN_EULER));
        m_currentHammer = hammerObject?.GetComponent<Hammer>();
    }

    public void OnHammerHit() => StartRoutine(DelaySmash());

    public void LevelComplete()
    {
        GameProgressManager.Instance.CompleteStage(1, -1);
        GameScreenManager.ReplaceScreen(ScreenID.LEVEL_COMPLETE, false);
        GameplayEvents.SendLevelCompleteEvent();
    }

    private void SetupRepeats()
    {
        int level = GameProgressManager.CurrentLevel;
        int authored = m_levelObjects.Count;
        if (authored == 0) return;
        m_authoredCount = authored;
        if (level >= authored - 1)
        {
            // A saved index far past the authored levels (an edited or damaged save) must not grow the
            // list without bound; past the cap the template is worked out by RepeatTemplateIndex.
            long repeats = Math.Min((long)level - authored + 1, MAX_LISTED_REPEATS);
            for (long i = 0; i < repeats; i++) AddRepeatLevel();
        }
    }

    /// <summary>How many repeat entries the level list holds at most; later levels are resolved arithmetically.</summary>
    internal const int MAX_LISTED_REPEATS = 4096;

    private int m_authoredCount;

    // Entry k of the extended list is a copy of entry k - B for every k past the authored levels, so an
    // index past the list folds back by whole buffers onto an entry it holds.
    internal int RepeatTemplateIndex(int index)
    {
        int count = m_levelObjects.Count;
        if (index < count) return index;
        long b = Math.Max(1, m_levelRepeatBuffer);
        long steps = ((long)index - count) / b + 1;
        return (int)Math.Max(0L, index - steps * b);
    }

    // Entry k past the authored ones is a copy of entry max(0, k - buffer): the last levels repeat in order.
    private void AddRepeatLevel()
    {
        int count = m_levelObjects.Count;
        if (count == 0) return;
        m_levelObjects.Add(m_levelObjects[Math.Max(0, count - m_levelRepeatBuffer)]);
    }

    private void LoadLevel()
    {
        m_completedLevel = false;
        int index = GameProgressManager.CurrentLevel;
        if (index >= m_levelObjects.Count && m_levelObjects.Count > 0) index = RepeatTemplateIndex(index);
        if (index < 0 || index >= m_levelObjects.Count)
        {
            Log.Error($"LevelManager: no level template for index {index} ({m_levelObjects.Count} in the list)");
            return;
        }
        var instance = EngineObject.Instantiate(m_levelObjects[index], m_wallTransform, false);
        if (instance is null) return;
        var level = instance.GetComponent<Level>();
        if (level is null)
        {
            Log.Error("No Chunk parent found on object " + instance.name);
            return;
        }
        m_activeLevel = level;
        level.InitialiseLevel(m_wallTransform?.position ?? Vector3.Zero, m_modelTransform?.position ?? Vector3.Zero);
        m_shadowCamera?.SetActive(true);
    }

    private void ClearLastLevel()
    {
        if (m_activeLevel is not null) EngineObject.Destroy(m_activeLevel.sceneObject);
        if (GameProgressManager.CurrentLevel >= m_levelObjects.Count - 1 && m_levelObjects.Count < m_authoredCount + MAX_LISTED_REPEATS) AddRepeatLevel();
    }

    private void HammerTime()
    {
        var wall = EngineObject.FindFirstObjectByType<ChunkParent>();
        if (wall is null) return;
        wall.HammerHit();
        if (m_activeLevel is not null) WallEvents.SendHammerHitEvent(m_activeLevel.m_levelType);
    }

    private void StartPolishing() => GameplayEvents.SendPolishStageStarted();

    private IEnumerator DelaySmash()
    {
        yield return null;
        HammerTime();
        yield return Wait.Seconds(SMASH_DELAY);
        GameplayEvents.SendPolishStageStarted();
    }
}

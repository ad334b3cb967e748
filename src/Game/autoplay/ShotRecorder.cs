using ZVCore.UI;
using ZVUserInterface;

namespace Chiselwork.Game.Autoplay;

/// <summary>
/// Asks for a picture of the window at each moment of play (the start screen and the settings
/// popup before the first level, game started, hammer stage, polish stage, level complete, and
/// once in the middle of chiseling), named after the moment. The
/// platform takes the picture after the frame is drawn, a few frames after the moment, so that
/// what it brought on screen is visible.
/// </summary>
public sealed class ShotRecorder : Behaviour
{
    // Frames between a moment and its picture: new screens start and lay out, the hammer appears.
    private const int SETTLE_FRAMES = 12;
    // Frames for a popup to finish its intro or outro (a quarter second of real time, at 60 fps and below).
    private const int POPUP_SETTLE_FRAMES = 30;
    private const float MID_CHISEL_FRACTION = 0.5f;
    private const float POLISH_SHOT_RATIO = 0.3f;
    /// <summary>
    /// Seconds from the level's completion to its picture: the level-complete screen's last star
    /// has landed and stopped bouncing (however fast the frames come: twenty frames were enough
    /// only while that screen ran slowly).
    /// </summary>
    public const float LEVEL_COMPLETE_SHOT_SECONDS = Content.StarLanding.FIRST_LANDING + 2f * Content.StarLanding.BETWEEN_LANDINGS + 0.4f;

    private readonly List<(string name, int frame, float time)> m_pending = new();
    private bool m_midChiselTaken;
    private bool m_polishShotPending;
    private PlayerController? m_player;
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

    protected override void Start() => StartRoutine(StartScreenShots());

    /// <summary>
    /// Before the first level: the start screen, then the settings popup opened over it and closed
    /// again. The built-in player waits meanwhile, so that it does not start the level under them.
    /// </summary>
    private IEnumerator StartScreenShots()
    {
        var player = GetComponent<AutoPlayer>();
        if (player is not null) player.enabled = false;
        for (int i = 0; i < SETTLE_FRAMES && ScreenManager.Instance.GetCurrentScreen() is not StartScreen; i++) yield return null;
        for (int i = 0; i < SETTLE_FRAMES; i++) yield return null;
        Queue("Start", 0, level: 1);
        yield return null;
        var settings = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null);
        for (int i = 0; i < POPUP_SETTLE_FRAMES; i++) yield return null;
        Queue("Settings", 0, level: 1);
        yield return null;
        yield return null;
        if (settings is not null && settings.IsAlive)
        {
            settings.Close();
            for (int i = 0; i < POPUP_SETTLE_FRAMES && settings.IsAlive; i++) yield return null;
        }
        if (player is not null) player.enabled = true;
    }

    public void GameplayEvents_GameStarted()
    {
        m_level++;
        m_midChiselTaken = false;
        Queue("GameStarted");
    }

    public void GameplayEvents_HammerStageStarted() => Queue("HammerStageStarted", 15);
    // The polish picture waits for the rag to have rubbed a while, however fast the frames come.
    public void GameplayEvents_PolishStageStarted() => m_polishShotPending = true;
    public void GameplayEvents_LevelComplete() => Queue("LevelComplete", 20, seconds: LEVEL_COMPLETE_SHOT_SECONDS);

    private void Queue(string moment, int frames = SETTLE_FRAMES, int? level = null, float seconds = 0f) =>
        m_pending.Add(($"level{level ?? m_level:D2}-{moment}.png", Time.frameCount + frames, Time.unscaledTime + seconds));

    protected override void Update()
    {
        if (m_polishShotPending)
        {
            m_player ??= EngineObject.FindFirstObjectByType<PlayerController>();
            if (m_player is null || m_player.GetPolishRatio() >= POLISH_SHOT_RATIO)
            {
                m_polishShotPending = false;
                Queue("PolishStageStarted", 0);
            }
        }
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
            if (m_pending[i].frame > Time.frameCount || m_pending[i].time > Time.unscaledTime) continue;
            var name = m_pending[i].name;
            m_pending.RemoveAt(i);
            return name;
        }
        return null;
    }
}

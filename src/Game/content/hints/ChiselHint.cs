using ZVCore;
using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>
/// On the first levels, a ghost of a hand that presses on the block and drags across it, over and
/// over, until the player's own chisel breaks the first pieces. A player who then stops chipping
/// for a while sees it come back. Once a player has chipped away a good part of a wall the lesson
/// is saved as learned and the hand never shows again.
/// </summary>
public class ChiselHint : Behaviour
{
    /// <summary>Levels (0-based) below this one show the hand to a player who has not learned yet.</summary>
    public const int HINT_LEVELS = 3;
    /// <summary>The hand goes once this much more of the wall has been chipped away than at its start.</summary>
    public const float FIRST_PIECES_FRACTION = 0.02f;
    /// <summary>Chipping this much of one wall shows the player knows how.</summary>
    public const float LEARNED_FRACTION = 0.25f;
    /// <summary>Seconds without a piece breaking after which a player still learning sees the hand again.</summary>
    public const float IDLE_RETURN_SECONDS = 6f;
    private const float CYCLE_SECONDS = 2.4f;
    private const float FADE_SECONDS = 0.3f;

    public RectTransform? m_hand;
    public Image? m_handImage;
    public RectTransform? m_ring;
    public Image? m_ringImage;
    /// <summary>The drag's start and end, as anchors of the screen.</summary>
    public Vector2 m_from = new(0.3f, 0.62f);
    public Vector2 m_to = new(0.68f, 0.48f);

    private ChunkParent? m_wall;
    private float m_startFraction;
    private bool m_showing;
    private bool m_learned;
    private bool m_stageOver;
    private float m_lastFraction;
    private float m_idleTime;
    private float m_time;
    private float m_visibility;

    /// <summary>True while the hand is on screen or fading out.</summary>
    public bool IsShowing => m_showing || m_visibility > 0f;

    protected override void Awake() => GameplayEvents.HammerStageStarted += GameplayEvents_HammerStageStarted;

    protected override void OnDestroy() => GameplayEvents.HammerStageStarted -= GameplayEvents_HammerStageStarted;

    protected override void Start()
    {
        m_learned = Zorvex.GetBool(BucketGameplay.KEY_HINT_CHISEL_LEARNED, false);
        m_wall = EngineObject.FindFirstObjectByType<ChunkParent>();
        m_startFraction = m_lastFraction = Fraction();
        m_showing = !m_learned && GameProgressManager.CurrentLevel < HINT_LEVELS;
        m_stageOver = !m_showing;
        m_visibility = 0f;
        Apply();
    }

    public void GameplayEvents_HammerStageStarted()
    {
        m_showing = false;
        m_stageOver = true;
    }

    protected override void Update()
    {
        float fraction = Fraction();
        if (m_showing && fraction >= m_startFraction + FIRST_PIECES_FRACTION) m_showing = false;
        if (!m_learned && fraction >= LEARNED_FRACTION)
        {
            m_learned = true;
            m_stageOver = true;
            Zorvex.SetBool(BucketGameplay.KEY_HINT_CHISEL_LEARNED, true);
        }
        TrackIdle(fraction);
        if (!m_showing && m_visibility <= 0f) return;
        float dt = Time.unscaledDeltaTime;
        m_visibility = Mathf.Clamp01(m_visibility + (m_showing ? dt : -dt) / FADE_SECONDS);
        m_time += dt;
        Apply();
    }

    // A learner who has stopped breaking pieces gets the hand back, from the start of a stroke; it
    // goes again once they have chipped the first pieces since.
    private void TrackIdle(float fraction)
    {
        if (fraction > m_lastFraction) m_idleTime = 0f;
        else m_idleTime += Time.deltaTime;
        m_lastFraction = fraction;
        if (m_showing || m_stageOver || m_idleTime < IDLE_RETURN_SECONDS) return;
        m_showing = true;
        m_startFraction = fraction;
        if (m_visibility <= 0f) m_time = 0f;
    }

    private float Fraction() => m_wall is not null && m_wall.IsAlive && float.IsFinite(m_wall.m_percentComplete) ? m_wall.m_percentComplete : 0f;

    // One stroke: press down, drag across with an ease, lift off and wait.
    private void Apply()
    {
        if (m_hand is null || m_handImage is null) return;
        float t = m_time % CYCLE_SECONDS;
        float press = Mathf.SmoothStep(0f, 1f, t / 0.3f) * (1f - Mathf.SmoothStep(0f, 1f, (t - 1.55f) / 0.3f));
        float along = Mathf.SmoothStep(0f, 1f, (t - 0.35f) / 1.2f);
        // A slight arc, like a wrist sweeping.
        var anchor = Vector2.Lerp(m_from, m_to, along) + new Vector2(0f, 0.03f * MathF.Sin(along * MathF.PI));
        float show = m_visibility * (t < 2.05f ? 1f : 1f - Mathf.SmoothStep(0f, 1f, (t - 2.05f) / 0.3f));
        m_hand.anchorMin = m_hand.anchorMax = anchor;
        float scale = 1.12f - 0.14f * press;
        m_hand.localScale = new Vector3(scale, scale, 1f);
        m_handImage.color = Color.white.WithAlpha(0.92f * show);
        if (m_ring is null || m_ringImage is null) return;
        m_ring.anchorMin = m_ring.anchorMax = anchor;
        float ring = 0.7f + 0.5f * press;
        m_ring.localScale = new Vector3(ring, ring, 1f);
        m_ringImage.color = Color.white.WithAlpha(0.75f * press * show);
    }
}

using ZVCore;

namespace Chiselwork.Game.Content;

/// <summary>
/// While the sculpture is being polished: a meter of the rubbing time still needed, and, until the
/// player has once polished a sculpture to the end, the prompt "Rub to polish!" above it. The
/// prompt steps back while the finger rubs and comes forward again when it lifts.
/// </summary>
public class PolishHint : Behaviour
{
    private const float FADE_SECONDS = 0.25f;
    /// <summary>How much of the prompt stays while the player is rubbing.</summary>
    private const float RUBBING_PROMPT = 0.8f;

    public CanvasGroup? m_group;
    public RectTransform? m_root;
    public Image? m_meterFill;
    public Text? m_prompt;
    public Image? m_promptBack;

    private PlayerController? m_player;
    private bool m_polishing;
    private bool m_learned;
    private float m_visibility;
    private float m_promptVisibility;

    /// <summary>The meter's fill, 0 to 1.</summary>
    public float MeterFill => m_meterFill?.fillAmount ?? 0f;

    /// <summary>True while the prompt text is part of the hint.</summary>
    public bool ShowsPrompt => !m_learned;

    protected override void Awake() => GameplayEvents.PolishStageStarted += GameplayEvents_PolishStageStarted;

    protected override void OnDestroy() => GameplayEvents.PolishStageStarted -= GameplayEvents_PolishStageStarted;

    protected override void Start()
    {
        m_player = EngineObject.FindFirstObjectByType<PlayerController>();
        m_learned = Zorvex.GetBool(BucketGameplay.KEY_HINT_POLISH_LEARNED, false);
        Apply(0f);
    }

    public void GameplayEvents_PolishStageStarted()
    {
        m_polishing = true;
        m_learned = Zorvex.GetBool(BucketGameplay.KEY_HINT_POLISH_LEARNED, false);
    }

    protected override void Update()
    {
        if (!m_polishing && m_visibility <= 0f) return;
        float ratio = Ratio();
        CheckFinished(ratio);
        float dt = Time.unscaledDeltaTime;
        m_visibility = Mathf.Clamp01(m_visibility + (m_polishing ? dt : -dt) / FADE_SECONDS);
        float promptTarget = m_learned ? 0f : Input.pointerHeld ? RUBBING_PROMPT : 1f;
        m_promptVisibility = Mathf.MoveTowards(m_promptVisibility, promptTarget, dt / FADE_SECONDS);
        Apply(Mathf.Clamp01(ratio));
    }

    // The screen goes the moment polishing completes, perhaps before its next update: it checks on the way out too.
    protected override void OnDisable() => CheckFinished(Ratio());

    private float Ratio() => m_player is not null && m_player.IsAlive ? m_player.PolishTimeTotal / PlayerController.POLISH_TIME : 0f;

    private void CheckFinished(float ratio)
    {
        if (!m_polishing || ratio < 1f) return;
        m_polishing = false;
        if (!m_learned) Zorvex.SetBool(BucketGameplay.KEY_HINT_POLISH_LEARNED, true);
    }

    private void Apply(float ratio)
    {
        if (m_root is not null) m_root.sceneObject.SetActive(m_visibility > 0f);
        if (m_meterFill is not null) m_meterFill.fillAmount = ratio;
        if (m_group is not null) m_group.alpha = m_visibility;
        float prompt = m_visibility * m_promptVisibility;
        if (m_prompt is not null) m_prompt.color = m_prompt.color.WithAlpha(prompt);
        if (m_promptBack is not null) m_promptBack.color = m_promptBack.color.WithAlpha(0.85f * prompt);
    }
}

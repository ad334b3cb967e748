/*
 * Turns the wall's completed fraction into feedback for the player. Start picks the ChunkParent to
 * follow and has SetUpStars fill m_starConfigs; Update then polls the fraction every frame, moves
 * the bar and plays a star's intro with a haptic pulse when its target is reached. The
 * hammer-stage event shows the tap prompt, and the next press that Update sees hides it and swings
 * the hammer.
 */
using System.Globalization;
using ZVCore.UI;
using ZVGameplay;
using ZVHaptics.Haptics;
using ZVUserInterface;

/// <summary>The play screen: level number, the progress bar with three stars and, in the hammer stage, the tap-to-smash prompt.</summary>
public class GameScreen : Screen
{
    public const string ANIM_STAR_INTRO = "Star-Intro";
    public const string ANIM_STAR_FILL = "Star-Fill";
    public const string ANIM_STAR_EMPTY = "Star-Empty";
    private const int STAR_COUNT = 3;

    public Transform? m_barStart;
    public Transform? m_barEnd;
    public Image? m_barFill;
    /// <summary>
    /// Paired by index with m_stars: the fraction, on the same scale as m_percentComplete, at which
    /// that star is earned.
    /// </summary>
    public float[] m_targets = Array.Empty<float>();
    public UIAnimator[] m_stars = Array.Empty<UIAnimator>();
    public Text? m_levelDisplayText;
    public SceneObject? m_tapToSmash;
    private ChunkParent? m_chunkParent;
    private StarConfig[] m_starConfigs = Array.Empty<StarConfig>();

    protected override void Awake()
    {
        GameplayEvents.HammerStageStarted += GameplayEvents_HammerStageStarted;
    }

    protected override void OnDestroy()
    {
        // Must mirror the subscription in Awake; otherwise the event would go on holding and
        // calling this screen after it is destroyed.
        GameplayEvents.HammerStageStarted -= GameplayEvents_HammerStageStarted;
    }

    protected override void Start()
    {
        if (m_levelDisplayText is not null)
            m_levelDisplayText.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", GameProgressManager.CurrentLevel + 1L);
        // The wall of the level just loaded. Right after a continue the finished level's wall is still
        // in the scene until the end of that frame, so a search could find the dying one first.
        var loaded = LevelManager.IsInitialized ? LevelManager.Instance.ActiveLevel?.m_wallChunk : null;
        // Stays null when the search finds no wall either; Update then shows an empty bar.
        m_chunkParent = loaded is not null && loaded.IsAlive ? loaded : EngineObject.FindFirstObjectByType<ChunkParent>();
        SetUpStars();
    }

    protected override void Update()
    {
        float fraction = m_chunkParent is not null && m_chunkParent.IsAlive ? m_chunkParent.m_percentComplete : 0f;
        if (m_barFill is not null) m_barFill.fillAmount = fraction;

        for (int i = 0; i < m_starConfigs.Length; i++)
        {
            // The ref reaches the array element itself, so playedAnim set below still holds on the
            // next frame.
            ref var star = ref m_starConfigs[i];
            // playedAnim limits each star to one intro, even if the fraction drops and rises
            // again. The negated comparison also skips a star when either number is NaN.
            if (star.anim is null || star.playedAnim || !(fraction >= star.percentTarget)) continue;
            star.playedAnim = true;
            star.anim.PlayAnimation(ANIM_STAR_INTRO, null, 0f, false, 0f);
            Zorvex.TriggerHaptics(HapticsManager.HapticType.MEDIUM);
        }

        if (m_tapToSmash is not null && m_tapToSmash.activeSelf && Input.pointerDown)
        {
            // The prompt's active flag doubles as the "waiting for a tap" state, so hiding it
            // first makes one press swing the hammer only once.
            m_tapToSmash.SetActive(false);
            var hammer = EngineObject.FindFirstObjectByType<Hammer>();
            if (hammer is not null) hammer.SwingHammer();
            else Log.Error("GameScreen: tap to smash, but there is no Hammer in the scene");
        }
    }

    public void GameplayEvents_HammerStageStarted()
    {
        if (m_tapToSmash is not null) m_tapToSmash.SetActive(true);
    }

    public void SetUpStars()
    {
        m_starConfigs = new StarConfig[STAR_COUNT];
        if (m_stars.Length != STAR_COUNT || m_targets.Length != STAR_COUNT)
            Log.Error($"GameScreen '{name}': needs {STAR_COUNT} stars and {STAR_COUNT} targets, has {m_stars.Length} and {m_targets.Length}");
        // A wrong setup is logged but still used as far as it goes: 3 stars with 2 targets give a
        // count of 2, and the third entry keeps its default value.
        int count = Math.Min(STAR_COUNT, Math.Min(m_stars.Length, m_targets.Length));
        for (int i = 0; i < count; i++)
        {
            m_starConfigs[i] = new StarConfig(m_stars[i], m_targets[i], false);
            if (m_stars[i] is not null) m_stars[i].PlayAnimation(ANIM_STAR_EMPTY, null, 0f, false, 0f);
        }
    }

    public void SetStarPosition(StarConfig star)
    {
        if (star.anim is not null) star.anim.transform.position = GetStarPosition(star.percentTarget);
    }

    /// <summary>
    /// Places a fraction along the bar between its two end markers: 0.25 is a quarter of the way,
    /// and 1.4 is clamped to the end. Without both markers the result is the zero vector.
    /// </summary>
    public Vector3 GetStarPosition(float delta)
    {
        if (m_barStart is null || m_barEnd is null) return Vector3.Zero;
        return Vector3.Lerp(m_barStart.position, m_barEnd.position, Mathf.Clamp01(delta));
    }
}

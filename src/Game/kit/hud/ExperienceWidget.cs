using System.Globalization;

namespace ZVGameplay;

/// <summary>
/// A fill bar for the experience within the current level, with optional labels for the current and
/// the next level. The bar glides towards each new value in steps of at least a fixed size.
/// </summary>
public class ExperienceWidget : Behaviour
{
    public Text? m_levelText;
    public Text? m_nextLevelText;
    public Image? m_progressImage;
    public string m_suffix = "";
    public string m_prefix = "";
    public int m_valueInterpSpeed = 4;
    public float m_valueDelay = 0.03f;
    public float m_stepValue = 0.02f;
    [NotCloned] internal float m_value;
    [NotCloned] internal float m_followValue;

    [NotCloned] private ExperienceManager.FloatDelegate? m_onXPChanged;
    [NotCloned] private ExperienceManager.LevelUpDelegate? m_onLevelUp;
    [NotCloned] private bool m_listening;
    [NotCloned] private WaitSeconds? m_wait;

    protected override void Awake()
    {
        if (m_progressImage is null)
        {
            Log.Error("ExperienceWidget: the progress image is not set", sceneObject);
            return;
        }
        m_onXPChanged ??= HandleXPChanged;
        m_onLevelUp ??= HandleLevelUp;
        ExperienceManager.XPChanged += m_onXPChanged;
        ExperienceManager.LevelUp += m_onLevelUp;
        m_listening = true;
        Init();
        StartRoutine(Glide());
    }

    protected override void OnDestroy()
    {
        if (!m_listening) return;
        ExperienceManager.XPChanged -= m_onXPChanged;
        ExperienceManager.LevelUp -= m_onLevelUp;
        m_listening = false;
    }

    /// <summary>Writes both level labels and sets the bar to the current progress without gliding.</summary>
    public void Init()
    {
        var experience = ExperienceManager.Instance;
        if (experience is null) return;
        int level = experience.Level;
        if (m_levelText is not null) m_levelText.text = Label(level + 1);
        if (m_nextLevelText is not null) m_nextLevelText.text = Label(level + 2);
        m_value = experience.CurrentXPNormalized;
        SetValue(m_value, false);
    }

    /// <summary>Takes a new fill: at once, or (animate) by gliding from the last value received.</summary>
    public void SetValue(float newValue, bool animate)
    {
        if (!(animate && Mathf.Approximately(newValue, m_value))) m_followValue = animate ? m_value : newValue;
        m_value = newValue;
        if (m_progressImage is not null) m_progressImage.fillAmount = m_followValue;
    }

    public void HandleXPChanged(float obj) => SetValue(obj, true);

    public void HandleLevelUp(int obj, int reward) => Init();

    private string Label(int levelNumber) =>
        m_prefix + " " + levelNumber.ToString(CultureInfo.InvariantCulture) + " " + m_suffix;

    private IEnumerator Glide()
    {
        while (true)
        {
            // A fall, or a gap smaller than one step, is closed at once.
            if (Mathf.Approximately(m_followValue, m_value) || m_value - m_followValue < m_stepValue)
            {
                m_followValue = m_value;
            }
            else
            {
                // A divisor below 1 would overshoot or never move: it glides like 1.
                float step = (m_value - m_followValue) / Math.Max(m_valueInterpSpeed, 1);
                if (step < m_stepValue) step = m_stepValue;
                m_followValue += step;
            }
            if (m_progressImage is not null && m_progressImage.IsAlive) m_progressImage.fillAmount = m_followValue;
            if (m_wait is null || m_wait.Seconds != m_valueDelay) m_wait = Wait.Seconds(m_valueDelay);
            yield return m_wait;
        }
    }
}

using System.Globalization;

namespace ZVGameplay;

/// <summary>Shows one named resource with grouped digits and counts towards every new amount.</summary>
public class ResourcesWidget : Behaviour
{
    public Text? m_currentValue;
    public string m_resource = "";
    public string m_resourceSuffix = "";
    public string m_resourcePrefix = "";
    public int m_valueInterpSpeed = 4;
    public float m_valueDelay = 0.03f;
    [NotCloned] internal long m_value;
    [NotCloned] internal long m_followValue;

    [NotCloned] private ResourcesManager.StringLongDelegate? m_onResourceChanged;
    [NotCloned] private readonly CountingPace m_pace = new();

    protected override void Awake()
    {
        // A divisor below 1 cannot count: it counts like 1, as the coin counter does.
        m_valueInterpSpeed = Math.Max(m_valueInterpSpeed, 1);
        m_onResourceChanged ??= HandleResourceChanged;
        ResourcesManager.ResourceValueChanged += m_onResourceChanged;
        Init();
        StartRoutine(Count());
    }

    protected override void OnDestroy()
    {
        if (m_onResourceChanged is not null) ResourcesManager.ResourceValueChanged -= m_onResourceChanged;
    }

    public void Init()
    {
        var resources = ResourcesManager.Instance;
        if (resources is null) return;
        m_value = resources.GetResource(m_resource);
        SetValue(m_value, false);
    }

    /// <summary>Shows a new amount: at once, or (animate) by counting from the last amount received.</summary>
    public void SetValue(long newValue, bool animate)
    {
        CountingPace.Retarget(ref m_value, ref m_followValue, newValue, animate);
        WriteText();
    }

    public void HandleResourceChanged(string resource, long newAmmount)
    {
        if (string.Equals(resource, m_resource, StringComparison.Ordinal)) SetValue(newAmmount, true);
    }

    private IEnumerator Count()
    {
        while (true)
        {
            if (CountingPace.Step(ref m_followValue, m_value, m_valueInterpSpeed)) WriteText();
            yield return m_pace.Wait(m_valueDelay);
        }
    }

    private void WriteText()
    {
        if (m_currentValue is null) return;
        m_currentValue.text = m_resourcePrefix + m_followValue.ToString("n0", CultureInfo.CurrentCulture) + m_resourceSuffix;
    }
}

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
    [NotCloned] private bool m_counting;

    protected override void Awake()
    {
        // A divisor below 1 cannot count: it counts like 1, as the coin counter does.
        m_valueInterpSpeed = Math.Max(m_valueInterpSpeed, 1);
        m_onResourceChanged ??= HandleResourceChanged;
        ResourcesManager.ResourceValueChanged += m_onResourceChanged;
        if (!Init()) return;
        m_counting = true;
        StartRoutine(Count());
    }

    protected override void OnDestroy()
    {
        if (m_onResourceChanged is not null) ResourcesManager.ResourceValueChanged -= m_onResourceChanged;
    }

    /// <summary>Takes the resource's amount; false (the text stays as laid out) when the resource is not registered.</summary>
    public bool Init()
    {
        var resources = ResourcesManager.Instance;
        if (resources is null) return false;
        if (!resources.IsRegistered(m_resource))
        {
            Log.Error($"ResourcesWidget '{name}': resource '{m_resource}' is not registered; the widget does not count");
            return false;
        }
        m_value = resources.GetResource(m_resource);
        SetValue(m_value, false);
        return true;
    }

    /// <summary>Shows a new amount: at once, or (animate) by counting from the last amount received.</summary>
    public void SetValue(long newValue, bool animate)
    {
        CountingPace.Retarget(ref m_value, ref m_followValue, newValue, animate);
        WriteText();
    }

    public void HandleResourceChanged(string resource, long newAmmount)
    {
        // A widget that could not start does not count; it shows a later amount of its resource at once
        // rather than counting towards it from a number it never had.
        if (string.Equals(resource, m_resource, StringComparison.Ordinal)) SetValue(newAmmount, m_counting);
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

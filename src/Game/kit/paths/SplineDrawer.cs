namespace ZVGameplay;

/// <summary>
/// Draws a spline as a line sampled at even parameter steps, once when it starts and, optionally,
/// again on every physics step so that the line follows a changing spline.
/// </summary>
public class SplineDrawer : Behaviour
{
    private const string LINE_OBJECT_NAME = "LineRender";

    public bool m_updateInRealtime;
    public Spline? m_spline;
    public SceneObject? m_lineRenderTemplate;
    public Material? m_lineMat;
    public AnimationCurve? m_lineCurve;
    public float m_accuracy = 100f;
    [NotCloned] internal LineRenderer? m_lr;

    // Reused for every sampling, so that a line that follows its spline allocates nothing per step.
    [NotCloned] private Vector3[] m_samples = Array.Empty<Vector3>();

    /// <summary>The line being drawn.</summary>
    public LineRenderer? LineRender => m_lr;

    protected override void Start()
    {
        if (m_spline is null || !m_spline.IsAlive)
        {
            Log.Error("Spline is null", sceneObject);
            return;
        }
        if (m_lineRenderTemplate is not null)
        {
            var line = Instantiate(m_lineRenderTemplate, transform);
            m_lr = line?.GetComponent<LineRenderer>();
            if (m_lr is not null) AddPointsSpline();
            return;
        }
        var lineObject = new SceneObject(LINE_OBJECT_NAME, transform);
        m_lr = lineObject.AddComponent<LineRenderer>();
        AddPointsSpline();
        if (m_lineMat is not null) m_lr.material = m_lineMat;
        m_lr.widthCurve = m_lineCurve;
    }

    protected override void FixedUpdate()
    {
        if (m_updateInRealtime) AddPointsSpline();
    }

    /// <summary>Samples the spline (the whole part of the accuracy plus one points, none for a negative accuracy) into the line.</summary>
    public void AddPointsSpline()
    {
        if (m_lr is null || !m_lr.IsAlive || m_spline is null || !m_spline.IsAlive) return;
        int count = SampleCount(m_accuracy);
        if (m_samples.Length < count) m_samples = new Vector3[count];
        float step = 1f / m_accuracy;
        // k * step rather than a running sum: the last sample of a whole accuracy lands on t = 1 exactly.
        for (int k = 0; k < count; k++) m_samples[k] = m_spline.GetPoint(k == 0 ? 0f : k * step);
        m_lr.SetPositions(m_samples.AsSpan(0, count));
    }

    /// <summary>Number of line points for an accuracy: k = 0, 1, … while k ≤ accuracy.</summary>
    public static int SampleCount(float accuracy)
    {
        if (!(accuracy >= 0f)) return 0;
        return (int)MathF.Floor(accuracy) + 1;
    }
}

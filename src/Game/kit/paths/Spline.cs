namespace ZVGameplay;

/// <summary>
/// A chain of cubic Bezier curves sharing their end points (anchors), each anchor with a handle
/// mode, optionally closed into a loop. Evaluated by one parameter from 0 to 1 over the whole chain.
/// Points are stored in the local space of the spline's own object.
/// </summary>
public class Spline : Behaviour
{
    /// <summary>How the two handles around an anchor are tied together.</summary>
    public enum BezierControlPointMode
    {
        Free = 0,
        Aligned = 1,
        Mirrored = 2,
    }

    private const float MIN_STEP_SIZE = 0.001f;
    private const float MAX_STEP_SIZE = 0.2f;
    private const float DISTRIBUTION_ACCURACY = 100f;

    public List<Vector3> m_points = new();
    public BezierControlPointMode[] m_modes = Array.Empty<BezierControlPointMode>();
    public bool m_loop;
    public bool m_distributedEvaluation;
    public bool m_isInWorldSpace;
    public bool m_showDirection;
    public Color m_directionColour = Color.green;
    public int m_stepsPerCurve = 10;
    public float m_directionScale = 0.5f;
    public bool m_renderWhenNotSelected;
    public float[] m_segmentDistribution = Array.Empty<float>();

    [NotCloned] private bool m_reportedTooFewPoints;

    public int ControlPointCount => m_points?.Count ?? 0;

    public int CurveCount => (ControlPointCount - 1) / 3;

    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            if (!value || m_modes.Length == 0 || ControlPointCount == 0) return;
            m_modes[m_modes.Length - 1] = m_modes[0];
            // The stored point is already local: going through the world-space conversion of
            // SetControlPoint would move it on a spline that works in world space.
            SetControlPointLocal(0, m_points[0]);
        }
    }

    /// <summary>The control point list itself; setting it replaces the list and recomputes nothing.</summary>
    public List<Vector3> Points
    {
        get => m_points;
        set => m_points = value ?? new List<Vector3>();
    }

    protected override void Awake() => CalculateDistribution();

    // ---- Queries ------------------------------------------------------------------------------

    public Vector3 GetControlPoint(int index)
    {
        if (!IsPointIndex(index, nameof(GetControlPoint))) return Vector3.Zero;
        return m_points[index];
    }

    public BezierControlPointMode GetControlPointMode(int index)
    {
        int modeIndex = (index + 1) / 3;
        if (index < 0 || modeIndex >= m_modes.Length)
        {
            Log.Error($"Spline '{name}': no anchor owns point {index} ({m_modes.Length} anchors)");
            return BezierControlPointMode.Free;
        }
        return m_modes[modeIndex];
    }

    public bool IsInWorldSpace() => m_isInWorldSpace;

    public bool ShowDirection() => m_showDirection;
    public bool RenderWhenNotSelected() => m_renderWhenNotSelected;
    public Color GetDirectionColour() => m_directionColour;
    public float GetDirectionScale() => m_directionScale;
    public int GetDirectionStepSize() => m_stepsPerCurve;

    /// <summary>Position at chain parameter <paramref name="t"/>; in world space when the spline works in world space.</summary>
    public Vector3 GetPoint(float t)
    {
        if (!HasCurve()) return FallbackPoint();
        if (m_distributedEvaluation && t < 1f) t = DistributeParameter(t);
        var p = GetLocalPoint(t);
        return m_isInWorldSpace ? transform.TransformPoint(p) : p;
    }

    /// <summary>
    /// First derivative at <paramref name="t"/> on the uniform parameter, in the space GetPoint
    /// returns (turned and scaled into world space when the spline works in world space).
    /// </summary>
    public Vector3 GetVelocity(float t)
    {
        if (!HasCurve()) return Vector3.Zero;
        ChooseCurve(t, out int i, out float u);
        var d = Bezier.GetFirstDerivative(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], u);
        // A derivative is a direction: the object's position plays no part in it.
        return m_isInWorldSpace ? transform.TransformVector(d) : d;
    }

    /// <summary>Length of the chain between two parameters (uniform parameter, local space), by straight chords.</summary>
    public float GetLengthApproximately(float startNormalizedT, float endNormalizedT, float accuracy)
    {
        if (!HasCurve()) return 0f;
        float lo = MathF.Max(MathF.Min(startNormalizedT, endNormalizedT), 0f);
        float hi = MathF.Min(MathF.Max(startNormalizedT, endNormalizedT), 1f);
        if (!(hi > lo)) return 0f;
        float step = (hi - lo) * AccuracyToStepSize(accuracy);
        float length = 0f;
        var previous = GetLocalPoint(lo);
        for (int k = 1; ; k++)
        {
            float t = lo + k * step;
            if (t >= hi) break;
            var p = GetLocalPoint(t);
            length += Vector3.Distance(previous, p);
            previous = p;
        }
        return length + Vector3.Distance(previous, GetLocalPoint(hi));
    }

    /// <summary>The sampled position nearest to <paramref name="worldPos"/> (in the space GetPoint returns) and its parameter; t = 1 is not sampled.</summary>
    public Vector3 FindClosestPoint(Vector3 worldPos, out float normalizedT, float accuracy)
    {
        normalizedT = -1f;
        var best = Vector3.Zero;
        if (!HasCurve()) return best;
        float bestDistance = float.PositiveInfinity;
        float step = AccuracyToStepSize(accuracy);
        for (int k = 0; ; k++)
        {
            float t = k * step;
            if (t >= 1f) break;
            var p = GetPoint(t);
            float d = Vector3.DistanceSquared(worldPos, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
                normalizedT = t;
            }
        }
        return best;
    }

    /// <summary>Parameter step for an accuracy: 0.2 for none, else 1 / accuracy within 0.001..0.2.</summary>
    public static float AccuracyToStepSize(float accuracy)
    {
        if (!(accuracy > 0f)) return MAX_STEP_SIZE;
        return Mathf.Clamp(1f / accuracy, MIN_STEP_SIZE, MAX_STEP_SIZE);
    }

    /// <summary>Computes each curve's share of the chain's length, used by spread evaluation.</summary>
    public void CalculateDistribution()
    {
        int n = CurveCount;
        if (!HasCurveSilently() || n < 1)
        {
            m_segmentDistribution = Array.Empty<float>();
            return;
        }
        var shares = new float[n];
        float total = GetLengthApproximately(0f, 1f, DISTRIBUTION_ACCURACY);
        float w = 1f / n;
        for (int i = 0; i < n; i++)
        {
            // A chain of zero length has no proportions to spread by: every curve gets an equal share.
            shares[i] = total > 0f ? GetLengthApproximately(w * i, w * (i + 1), DISTRIBUTION_ACCURACY) / total : w;
        }
        m_segmentDistribution = shares;
    }

    // ---- Editing ------------------------------------------------------------------------------

    /// <summary>Moves one point (a world position when the spline works in world space); an anchor drags its handles.</summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        if (!IsPointIndex(index, nameof(SetControlPoint))) return;
        if (m_isInWorldSpace) point = transform.InverseTransformPoint(point);
        SetControlPointLocal(index, point);
    }

    private void SetControlPointLocal(int index, Vector3 point)
    {
        int count = m_points.Count;
        if (index % 3 == 0)
        {
            var delta = point - m_points[index];
            if (m_loop && index == 0)
            {
                if (count > 1) m_points[1] += delta;
                if (count > 2) m_points[count - 2] += delta;
                m_points[count - 1] = point;
            }
            else if (m_loop && index == count - 1)
            {
                m_points[0] = point;
                if (count > 1) m_points[1] += delta;
                m_points[index - 1] += delta;
            }
            else
            {
                if (index > 0) m_points[index - 1] += delta;
                if (index + 1 < count) m_points[index + 1] += delta;
            }
        }
        m_points[index] = point;
        EnforceMode(index);
    }

    /// <summary>Sets the mode of the anchor that owns point <paramref name="index"/> and brings its handles in line.</summary>
    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int modeIndex = (index + 1) / 3;
        if (index < 0 || modeIndex >= m_modes.Length)
        {
            Log.Error($"Spline '{name}': no anchor owns point {index} ({m_modes.Length} anchors)");
            return;
        }
        m_modes[modeIndex] = mode;
        if (m_loop)
        {
            if (modeIndex == 0) m_modes[m_modes.Length - 1] = mode;
            else if (modeIndex == m_modes.Length - 1) m_modes[0] = mode;
        }
        EnforceMode(index);
    }

    /// <summary>Splits the curve that ends at anchor <paramref name="point"/> with a new anchor halfway between its two anchors.</summary>
    public void AddPointAtIndex(int point)
    {
        int count = ControlPointCount;
        if (point <= 0 || 3 * point > count) return;
        int p = 3 * point;
        if (p >= count) return;
        var mid = (m_points[p - 3] + m_points[p]) * 0.5f;
        m_points.Insert(p - 1, mid + Vector3.UnitX);
        m_points.Insert(p - 1, mid);
        m_points.Insert(p - 1, mid - Vector3.UnitX);

        int modeCount = m_modes.Length;
        Array.Resize(ref m_modes, modeCount + 1);
        m_modes[modeCount] = modeCount > 0 ? m_modes[modeCount - 1] : BezierControlPointMode.Free;

        count = m_points.Count;
        EnforceMode(count - 4);
        if (m_loop)
        {
            m_points[count - 1] = m_points[0];
            m_modes[m_modes.Length - 1] = m_modes[0];
            EnforceMode(0);
        }
    }

    /// <summary>Gives an empty spline its default single curve.</summary>
    public void InitSpline()
    {
        if (m_points is null || m_points.Count == 0) Reset();
    }

    /// <summary>One straight curve along local x from (1, 0, 0) to (4, 0, 0), both anchors free.</summary>
    public void Reset()
    {
        m_points = new List<Vector3>
        {
            new(1f, 0f, 0f),
            new(2f, 0f, 0f),
            new(3f, 0f, 0f),
            new(4f, 0f, 0f),
        };
        m_modes = new[] { BezierControlPointMode.Free, BezierControlPointMode.Free };
    }

    // Keeps the handles of the anchor that owns `index` consistent with its mode.
    private void EnforceMode(int index)
    {
        int modeIndex = (index + 1) / 3;
        if (index < 0 || modeIndex >= m_modes.Length) return;
        var mode = m_modes[modeIndex];
        if (mode == BezierControlPointMode.Free || !m_loop && (modeIndex == 0 || modeIndex == m_modes.Length - 1)) return;

        int count = m_points.Count;
        int middle = modeIndex * 3;
        if (middle >= count) return;
        int fixedIndex, enforcedIndex;
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            enforcedIndex = middle + 1;
        }
        else
        {
            fixedIndex = middle + 1;
            enforcedIndex = middle - 1;
        }
        fixedIndex = WrapAcrossJoint(fixedIndex, count);
        enforcedIndex = WrapAcrossJoint(enforcedIndex, count);

        var anchor = m_points[middle];
        var tangent = anchor - m_points[fixedIndex];
        if (mode == BezierControlPointMode.Aligned)
        {
            float length = tangent.Length();
            // A fixed handle lying on its anchor gives no direction; the enforced handle keeps its place.
            if (length <= 0f) return;
            tangent = tangent / length * Vector3.Distance(anchor, m_points[enforcedIndex]);
        }
        m_points[enforcedIndex] = anchor + tangent;
    }

    private static int WrapAcrossJoint(int index, int count)
    {
        if (index < 0) return count - 2;
        if (index >= count) return 1;
        return index;
    }

    // ---- Evaluation ---------------------------------------------------------------------------

    private Vector3 GetLocalPoint(float t)
    {
        ChooseCurve(t, out int i, out float u);
        return Bezier.GetPoint(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], u);
    }

    // The curve (its first point index) and the local parameter for chain parameter t.
    private void ChooseCurve(float t, out int firstPoint, out float u)
    {
        if (float.IsNaN(t)) t = 0f;
        if (t >= 1f)
        {
            firstPoint = m_points.Count - 4;
            u = 1f;
            return;
        }
        float x = Mathf.Clamp01(t) * CurveCount;
        int k = (int)x;
        u = x - k;
        firstPoint = k * 3;
    }

    // Spreads t over the curves by their share of the length: each curve takes a stretch of t as
    // long as its share, and inside a curve the parameter runs uniformly.
    private float DistributeParameter(float t)
    {
        var shares = m_segmentDistribution;
        int n = shares?.Length ?? 0;
        if (n == 0) return t;
        float w = 1f / n;
        if (t <= shares![0]) return shares[0] > 0f ? w * (t / shares[0]) : 0f;
        float previous = shares[0];
        for (int k = 1; k < n; k++)
        {
            float cumulative = previous + shares[k];
            // Reached only past `previous`, so shares[k] is positive here.
            if (cumulative >= t) return w * k + w * ((t - previous) / shares[k]);
            previous = cumulative;
        }
        // Rounding left the sum of the shares just below t: that is the end of the last curve.
        return 1f;
    }

    private bool HasCurve()
    {
        if (HasCurveSilently()) return true;
        if (!m_reportedTooFewPoints)
        {
            m_reportedTooFewPoints = true;
            Log.Error($"Spline '{name}' has {ControlPointCount} control points; a curve needs at least 4");
        }
        return false;
    }

    private bool HasCurveSilently() => m_points is not null && m_points.Count >= 4;

    private Vector3 FallbackPoint()
    {
        var p = ControlPointCount > 0 ? m_points[0] : Vector3.Zero;
        return m_isInWorldSpace ? transform.TransformPoint(p) : p;
    }

    private bool IsPointIndex(int index, string operation)
    {
        if (index >= 0 && index < ControlPointCount) return true;
        Log.Error($"Spline '{name}': {operation} with point {index} outside 0..{ControlPointCount - 1}");
        return false;
    }
}

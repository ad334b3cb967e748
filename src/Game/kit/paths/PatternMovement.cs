namespace ZVGameplay;

/// <summary>
/// One timed movement of a transform: a pause, a rotation, a scaling or a move between two values
/// along an easing curve, or a run along a spline. It repeats, ping-pongs, starts at a phase, plays
/// either way and reports its end with the time it overshot, so that a <see cref="Pattern"/> can
/// chain movements without losing time.
/// </summary>
public class PatternMovement : Behaviour
{
    /// <summary>What the movement animates.</summary>
    public enum TYPE
    {
        DELAY = 0,
        ROTATION = 1,
        SCALE = 2,
        POSITION = 3,
        SPLINE = 4,
    }

    /// <summary>Which axis of the moved object is the up direction when facing along a spline.</summary>
    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    public TYPE m_type = TYPE.DELAY;
    public Vector3 m_initial = Vector3.Zero;
    public Vector3 m_end = Vector3.One;
    public bool m_pingpong;
    public bool m_reversed;
    public float m_duration;
    public int m_loops;
    public AnimationCurve? m_curve;
    public float m_initialTime;
    public float m_timeOffset;
    public bool m_playAtStart;
    public Spline? m_spline;
    public DirectionVector m_rotationDirectionVector = DirectionVector.UP;
    public bool m_orientateToSplineDirection;
    public Color m_directionColour = Color.green;

    // Play state: a copy of a playing movement starts idle, as a fresh one does.
    [NotCloned] internal float m_timer;
    [NotCloned] internal bool m_active;
    [NotCloned] internal bool m_internalReversed;
    [NotCloned] internal int m_currentLoops;
    [NotCloned] internal Action<float>? m_callback;
    [NotCloned] internal float m_speedMultiplier;
    public Transform? m_MovementTransform;

    // The frame whose time a carried overshoot already accounts for: no further step in it.
    [NotCloned] private int m_heldFrame = -1;
    [NotCloned] private bool m_reportedMissingSpline;

    public float Duration => m_duration;
    public int Loops => m_loops;
    public TYPE PatternType => m_type;
    public bool PlayAtStart => m_playAtStart;
    public Vector3 Initial => m_initial;
    public Vector3 End => m_end;

    /// <summary>The object moved: the configured target, or this movement's own object.</summary>
    public Transform MovementTransform => m_MovementTransform is not null && m_MovementTransform.IsAlive ? m_MovementTransform : transform;

    public DirectionVector RotationDirectionVector
    {
        get => m_rotationDirectionVector;
        set => m_rotationDirectionVector = value;
    }

    public bool Orientate
    {
        get => m_orientateToSplineDirection;
        set => m_orientateToSplineDirection = value;
    }

    /// <summary>True while the movement plays.</summary>
    public bool IsPlaying => m_active;

    protected override void Awake()
    {
        if (GetComponent<Pattern>() is not null)
        {
            // The pattern on this object drives the movement.
            m_playAtStart = false;
            m_loops = 0;
            m_timeOffset = 0f;
            m_pingpong = false;
        }
    }

    protected override void Start()
    {
        if (m_playAtStart) Begin(null, m_timeOffset, 1f, m_reversed, false);
    }

    /// <summary>Plays from the start phase, <paramref name="timeOffset"/> seconds in; <paramref name="callback"/> hears the overshoot when the last pass ends.</summary>
    public void Play(Action<float>? callback, float timeOffset, float speedMultiplier) =>
        Begin(callback, timeOffset, speedMultiplier, m_reversed, false);

    /// <summary>As <see cref="Play"/>, in the other direction.</summary>
    public void PlayBackwards(Action<float>? callback, float timeOffset, float speedMultiplier) =>
        Begin(callback, timeOffset, speedMultiplier, !m_reversed, false);

    // Played by a pattern. Time handed on from a movement that ended during this frame's updates
    // already covers the rest of the frame, so the movement then takes its first step next frame.
    internal void PlayFromPattern(Action<float> callback, float timeOffset, float speedMultiplier, bool backwards, bool carried) =>
        Begin(callback, timeOffset, speedMultiplier, backwards ? !m_reversed : m_reversed, carried);

    private void Begin(Action<float>? callback, float timeOffset, float speedMultiplier, bool reversed, bool carried)
    {
        m_callback = callback;
        m_active = true;
        m_internalReversed = reversed;
        m_currentLoops = m_loops;
        m_timer = m_initialTime + timeOffset;
        m_speedMultiplier = speedMultiplier;
        m_heldFrame = carried ? Time.frameCount : -1;
    }

    /// <summary>Stops where it is; playing again starts over.</summary>
    public void Pause() => m_active = false;

    /// <summary>Stops and rewinds; with <paramref name="reset"/> the moved object also returns to the start value.</summary>
    public void Stop(bool reset)
    {
        m_active = false;
        m_timer = m_initialTime;
        m_internalReversed = m_reversed;
        m_currentLoops = m_loops;
        if (!reset) return;
        var target = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION: target.localRotation = Rotation.Euler(m_initial); break;
            case TYPE.SCALE: target.localScale = m_initial; break;
            case TYPE.POSITION: target.localPosition = m_initial; break;
            case TYPE.SPLINE:
                if (HasSpline())
                {
                    target.localPosition = m_spline!.GetPoint(0f);
                    target.localRotation = Quaternion.Identity;
                }
                break;
        }
    }

    protected override void Update()
    {
        if (!m_active || m_heldFrame == Time.frameCount) return;
        float end = m_duration + m_initialTime;
        if (m_timer < end)
        {
            m_timer += Time.deltaTime * m_speedMultiplier;
            float t = m_timer;
            if (t > m_duration && m_initialTime > 0f) t -= m_duration;
            if (m_type != TYPE.DELAY) Apply(m_duration > 0f ? MathF.Min(t / m_duration, 1f) : 1f);
        }
        if (m_timer >= end)
        {
            float overshoot = m_timer - end;
            if (m_currentLoops != 0)
            {
                m_currentLoops--;
                m_timer = overshoot + m_initialTime;
                if (m_pingpong) m_internalReversed = !m_internalReversed;
            }
            else
            {
                m_active = false;
                // The callback may play this movement again at once.
                m_callback?.Invoke(overshoot);
            }
        }
    }

    private void Apply(float ratio)
    {
        var target = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION: target.localRotation = Rotation.Euler(GetValue(ratio)); break;
            case TYPE.SCALE: target.localScale = GetValue(ratio); break;
            case TYPE.POSITION: target.localPosition = GetValue(ratio); break;
            case TYPE.SPLINE:
                if (!HasSpline()) return;
                float d = Ease(m_internalReversed ? 1f - ratio : ratio);
                target.localPosition = m_spline!.GetPoint(d);
                if (m_orientateToSplineDirection) SplineRotation(d);
                break;
        }
    }

    // Blend from the start value to the end value (or back when reversed) by the eased ratio.
    private Vector3 GetValue(float ratio)
    {
        float w = Mathf.Clamp01(Ease(ratio));
        return m_internalReversed ? Vector3.Lerp(m_end, m_initial, w) : Vector3.Lerp(m_initial, m_end, w);
    }

    private float Ease(float ratio) => m_curve is null ? ratio : m_curve.Evaluate(ratio);

    // Turns the moved object along the spline at parameter d. The direction is in the same frame as
    // the positions the movement writes (the moved object's parent), so it is carried into world
    // space through that parent before the object is turned.
    private void SplineRotation(float distanceAlongSpline)
    {
        var target = MovementTransform;
        var up = DirectionAxes.Of(target, (int)m_rotationDirectionVector);
        var direction = GetSplineDirection(distanceAlongSpline);
        var parent = target.parent;
        if (parent is not null) direction = parent.TransformVector(direction);
        if (direction.LengthSquared() < 1e-12f) return;
        target.rotation = Rotation.LookRotation(direction, up);
    }

    private bool HasSpline()
    {
        if (m_spline is not null && m_spline.IsAlive) return true;
        if (!m_reportedMissingSpline)
        {
            m_reportedMissingSpline = true;
            Log.Error($"PatternMovement on '{name}' runs along a spline but has none; it only keeps time");
        }
        return false;
    }

    // ---- Queries and set-up ---------------------------------------------------------------------

    public void SetMovementTarget(Transform? trans) => m_MovementTransform = trans;
    public void SetLoops(int loops) => m_loops = loops;

    public TYPE GetPatternType() => m_type;
    public Vector3 GetStart() => m_initial;
    public Vector3 GetEnd() => m_end;

    public Vector3 GetSplinePoint(float t) => HasSpline() ? m_spline!.GetPoint(t) : Vector3.Zero;
    public int GetSplineCount() => HasSpline() ? m_spline!.CurveCount : 0;
    public Vector3 GetSplineDirection(float t) => HasSpline() ? m_spline!.GetVelocity(t).Normalized() : Vector3.Zero;
    public Color GetSplineDirectionColour() => m_directionColour;

    public void GrabRotationInitial() => m_initial = MovementTransform.localEulerAngles;
    public void GrabRotationEnd() => m_end = MovementTransform.localEulerAngles;
    public void GrabScaleInitial() => m_initial = MovementTransform.localScale;
    public void GrabScaleEnd() => m_end = MovementTransform.localScale;
    public void SetPositionInitial(Vector3 pos) => m_initial = pos;
    public void SetPositionEnd(Vector3 pos) => m_end = pos;

    /// <summary>Moves both the start and the end value by <paramref name="offset"/>.</summary>
    public void ApplyOffset(Vector3 offset)
    {
        m_initial += offset;
        m_end += offset;
    }

    public void SetEditorValues(Color direction) => m_directionColour = direction;
}

namespace ZVGameplay;

/// <summary>
/// Plays every <see cref="PatternMovement"/> of its object one after another, handing each one's
/// overshoot to the next so that the chain keeps exact time; at the end it starts again or walks
/// back (ping-pong), for as long as it lives.
/// </summary>
public class Pattern : Behaviour
{
    [NotCloned] internal PatternMovement[] m_movements = Array.Empty<PatternMovement>();
    [NotCloned] internal int m_current = -1;
    [NotCloned] internal bool m_backWards;
    public float m_speedMultiplier = 1f;
    public float m_timeOffset;
    public bool m_pingpong;
    public bool m_playOnStart = true;

    [NotCloned] private Action<float>? m_onMovementFinished;
    [NotCloned] private bool m_reportedStall;
    // True while a movement that just ended hands its overshoot on, inside this frame's updates.
    [NotCloned] private bool m_handingOn;

    /// <summary>Index of the movement now playing (-1 before the first).</summary>
    public int CurrentIndex => m_current;

    /// <summary>True while the sequence is being walked backwards.</summary>
    public bool IsWalkingBackwards => m_backWards;

    protected override void Awake()
    {
        m_movements = sceneObject.GetComponents<PatternMovement>();
        m_onMovementFinished = OnMovementFinished;
    }

    protected override void Start()
    {
        if (m_playOnStart) PlayNext();
    }

    /// <summary>Goes on with the next movement.</summary>
    public void PlayPattern() => PlayNext();

    /// <summary>Steps to the next movement in walking order (turning or wrapping at the ends) and plays it.</summary>
    public void PlayNext()
    {
        if (m_movements.Length == 0)
        {
            Log.Error($"Pattern on '{name}' has no PatternMovement on its object to play");
            return;
        }
        Step();
        Play();
    }

    /// <summary>
    /// Plays the movement at the cursor with the carried time. Carried time longer than a movement
    /// skips it and goes on to the next; negative carried time is taken back from the movement's length.
    /// </summary>
    public void Play()
    {
        int count = m_movements.Length;
        if (count == 0 || m_current < 0 || m_current >= count) return;
        // Steps over movements that take no time, without limit, would never end: after more such
        // steps in a row than a full walk there and back has movements, the sequence stops.
        int idleSteps = 0;
        while (true)
        {
            var m = m_movements[m_current];
            float offset = m_timeOffset;
            float duration = m.Duration;
            if (offset < 0f)
            {
                m_timeOffset = offset + duration;
                m_current -= 1;
                Step();
            }
            else if (offset >= duration)
            {
                m_timeOffset = offset - duration;
                Step();
            }
            else
            {
                m.PlayFromPattern(m_onMovementFinished!, offset, m_speedMultiplier, m_backWards, m_handingOn);
                return;
            }
            if (duration > 0f) idleSteps = 0;
            else if (++idleSteps > 2 * count + 2)
            {
                if (!m_reportedStall)
                {
                    m_reportedStall = true;
                    Log.Error($"Pattern on '{name}' has no movement that takes time to play the carried {offset} s into; it stops");
                }
                m_timeOffset = 0f;
                return;
            }
        }
    }

    /// <summary>Stops the movement now playing without moving the object back; a later <see cref="PlayPattern"/> goes on with the next one.</summary>
    public void StopPattern()
    {
        if (m_current < 0 || m_current >= m_movements.Length) return;
        m_movements[m_current].Stop(false);
    }

    private void OnMovementFinished(float overshoot)
    {
        m_timeOffset = overshoot;
        m_handingOn = true;
        try { PlayNext(); }
        finally { m_handingOn = false; }
    }

    private void Step()
    {
        int count = m_movements.Length;
        m_current += m_backWards ? -1 : 1;
        if (m_backWards && m_current < 0)
        {
            m_current = 0;
            m_backWards = false;
        }
        else if (!m_backWards && m_current >= count)
        {
            if (m_pingpong)
            {
                m_backWards = true;
                m_current = count - 1;
            }
            else m_current = 0;
        }
    }
}

/// <summary>Fires one of four configured action lists for a swipe that is long and fast enough.</summary>
public class SwipeDetector : Behaviour
{
    public float m_maxAngleDiff = 45f;
    public float m_minDist = 60f;
    public float m_minSpeed = 1500f;
    public ActionList m_onSwipeUp = new ActionList();
    public ActionList m_onSwipeDown = new ActionList();
    public ActionList m_onSwipeLeft = new ActionList();
    public ActionList m_onSwipeRight = new ActionList();
    private Vector2 m_startPos;
    private float m_mouseDownTime;

    protected override void Update()
    {
        if (Input.pointerDown)
        {
            m_startPos = Input.pointerPosition;
            m_mouseDownTime = Time.time;
        }
        if (Input.pointerUp) Evaluate(Input.pointerPosition - m_startPos, Time.time - m_mouseDownTime);
    }

    /// <summary>Which list a swipe of <paramref name="delta"/> pixels over <paramref name="seconds"/> fires, or none.</summary>
    public ActionList? Classify(Vector2 delta, float seconds)
    {
        float distance = delta.Length();
        float speed = seconds > 0f ? distance / seconds : float.PositiveInfinity;
        if (!(speed > m_minSpeed) || !(distance > m_minDist)) return null;
        var d = delta / distance;
        float a = MathF.Acos(Math.Clamp(Vector2.Dot(d, new Vector2(-1f, 0f)), -1f, 1f)) * Mathf.Rad2Deg;
        // Towards the left edge fires the "right" list and towards the right edge the "left" one,
        // the pairing scenes built on this detector expect.
        if (a < m_maxAngleDiff) return m_onSwipeRight;
        if (180f - a < m_maxAngleDiff) return m_onSwipeLeft;
        float b = MathF.Acos(Math.Clamp(Vector2.Dot(d, new Vector2(0f, 1f)), -1f, 1f)) * Mathf.Rad2Deg;
        if (b < m_maxAngleDiff) return m_onSwipeUp;
        if (180f - b < m_maxAngleDiff) return m_onSwipeDown;
        return null;
    }

    private void Evaluate(Vector2 delta, float seconds) => Classify(delta, seconds)?.Invoke();
}

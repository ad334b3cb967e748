/// <summary>Knocks the chisel back when it runs into the hidden model or its podium.</summary>
public class ToolBounceBack : Behaviour
{
    public const string OBJECT_TAG = "Object";
    public const string PODIUM_TAG = "Podium";
    public const float BOUNCE_BACK_TIME = 0.25f;
    public const float BOUNCE_BACK_DISTANCE = 1.0f;

    public PlayerController? m_playerController;
    public AnimationCurve? m_bounceBackCurve;
    public Tool? m_toolParent;

    // The knock under way: it runs from Update rather than a routine, so that bouncing (many times a
    // level) allocates nothing.
    private bool m_bouncing;
    private float m_bounceTimer;
    private Vector3 m_bounceStart;
    private Vector3 m_bounceEnd;
    private int m_lastStepFrame = -1;

    public bool IsBouncing => m_bouncing;

    public void Init(Tool parent, PlayerController playerController, AnimationCurve? animCurve)
    {
        m_toolParent = parent;
        m_playerController = playerController;
        m_bounceBackCurve = animCurve;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.collider?.sceneObject;
        if (other is null) return;
        if (other.CompareTag(OBJECT_TAG)) BounceBack(false);
        else if (other.CompareTag(PODIUM_TAG)) BounceBack(true);
    }

    /// <summary>Knocks the chisel back off the model (along its blade) or up off the podium; a new knock replaces one still running.</summary>
    public void BounceBack(bool isPodium)
    {
        if (m_playerController is null || m_toolParent is null) return;
        m_playerController.m_canUpdate = false;
        var chisel = m_toolParent.transform;
        m_bounceStart = chisel.position;
        m_bounceEnd = isPodium ? m_bounceStart + Vector3.UnitY * BOUNCE_BACK_DISTANCE : m_bounceStart - chisel.forward * BOUNCE_BACK_DISTANCE;
        m_bounceTimer = 0f;
        m_bouncing = true;
        // The first step is taken at once, as the hit happens.
        StepBounce();
    }

    protected override void Update()
    {
        // A knock that began in this frame's physics step has taken this frame's step already.
        if (m_bouncing && m_lastStepFrame != Time.frameCount) StepBounce();
    }

    protected override void OnDisable() => m_bouncing = false;

    private void StepBounce()
    {
        if (m_toolParent is null || m_playerController is null) { m_bouncing = false; return; }
        m_lastStepFrame = Time.frameCount;
        if (m_bounceTimer >= BOUNCE_BACK_TIME)
        {
            m_bouncing = false;
            m_playerController.ResetOffset();
            m_playerController.m_canUpdate = true;
            return;
        }
        m_bounceTimer += Time.deltaTime;
        float t = m_bounceBackCurve is not null ? m_bounceBackCurve.Evaluate(m_bounceTimer / BOUNCE_BACK_TIME) : m_bounceTimer / BOUNCE_BACK_TIME;
        m_toolParent.transform.position = Vector3.Lerp(m_bounceStart, m_bounceEnd, Mathf.Clamp01(t));
    }
}

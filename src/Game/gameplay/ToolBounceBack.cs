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
    private Routine? m_bounce;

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

    public void BounceBack(bool isPodium)
    {
        if (m_playerController is null || m_toolParent is null) return;
        m_playerController.m_canUpdate = false;
        // A new knock replaces one still running, so two never pull the chisel at once.
        StopRoutine(m_bounce);
        m_bounce = StartRoutine(BounceRoutine(isPodium));
    }

    private IEnumerator BounceRoutine(bool isPodium)
    {
        var chisel = m_toolParent!.transform;
        var start = chisel.position;
        var end = isPodium ? start + Vector3.UnitY * BOUNCE_BACK_DISTANCE : start - chisel.forward * BOUNCE_BACK_DISTANCE;
        float timer = 0f;
        while (timer < BOUNCE_BACK_TIME)
        {
            timer += Time.deltaTime;
            float t = m_bounceBackCurve is not null ? m_bounceBackCurve.Evaluate(timer / BOUNCE_BACK_TIME) : timer / BOUNCE_BACK_TIME;
            chisel.position = Vector3.Lerp(start, end, Mathf.Clamp01(t));
            yield return null;
        }
        m_bounce = null;
        m_playerController!.ResetOffset();
        m_playerController.m_canUpdate = true;
    }
}

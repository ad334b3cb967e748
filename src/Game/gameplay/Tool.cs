using ZVHaptics.Haptics;

/// <summary>The chisel: faces the wall, and breaks every wall piece its blade touches.</summary>
public class Tool : Behaviour
{
    public const int MAX_HAPTICS = 8;
    public const string CHUNKS_TAG = "Chunks";

    public Transform? m_objectCenter;
    public bool m_canUpdate;
    public int m_hapticsCount;
    public AnimationCurve? m_bounceBackCurve;
    public ToolBounceBack? m_toolBounceBack;
    private Body? m_rigidBody;
    // The name is kept as the rest of the game knows it.
    private PlayerController? m_playerControler;

    public void Config(Transform center, PlayerController playerController)
    {
        m_rigidBody = GetComponent<Body>();
        m_playerControler = playerController;
        m_toolBounceBack?.Init(this, playerController, m_bounceBackCurve);
        m_objectCenter = center;
        m_canUpdate = true;
    }

    protected override void Update()
    {
        if (!m_canUpdate || m_objectCenter is null) return;
        transform.LookAt(m_objectCenter.position, transform.up);
        var e = transform.eulerAngles;
        // Rolled upside down whenever the yaw is below 180 degrees.
        transform.eulerAngles = new Vector3(e.X, e.Y, e.Y < 180f ? 180f : 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!m_canUpdate || other is null || !other.sceneObject.CompareTag(CHUNKS_TAG)) return;
        m_hapticsCount += 1;
        if (m_hapticsCount >= MAX_HAPTICS)
        {
            m_hapticsCount = 0;
            Zorvex.TriggerHaptics(HapticsManager.HapticType.LIGHT);
        }
        var piece = other.sceneObject.GetComponent<ShatterChunk>();
        if (piece is not null) piece.HitByTool(true, false);
        else Log.Error($"Tool: '{other.sceneObject.name}' is tagged {CHUNKS_TAG} but has no ShatterChunk");
    }
}

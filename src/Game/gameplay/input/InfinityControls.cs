/// <summary>Drag-to-steer: pushes the body on its object towards where the pointer is dragged.</summary>
public class InfinityControls : Behaviour
{
    /// <summary>
    /// The members' numeric values are the signs that MoveInDirection multiplies into the force and
    /// the facing, so they must stay 1 and -1.
    /// </summary>
    public enum Direction { NON_INVERT = 1, INVERT = -1 }

    public float m_speed = 10f;
    public float m_rotationLerp = 0.5f;
    public Direction m_direction = Direction.NON_INVERT;
    public bool m_setLookAt;
    [NotCloned] private Body? m_body;
    /// <summary>
    /// Held in viewport units and set only on the frame the pointer goes down; the whole drag is
    /// measured from it.
    /// </summary>
    private Vector3 m_initialMousePress;
    private Vector3 m_directionVec;
    [NotCloned] private Camera? m_camera;

    protected override void Awake()
    {
        m_body = GetComponent<Body>();
        m_camera = Camera.main;
        if (m_body is null) Log.Error($"InfinityControls on '{name}' has no Body to steer");
    }

    /// <summary>The current steering direction (unit length or zero).</summary>
    public Vector3 GetMoveDirecrtion() => m_directionVec;

    public float GetSpeed() => m_speed;

    protected override void Update()
    {
        // Looks the main camera up again while none is held, so steering can begin once one
        // exists.
        var cam = m_camera ??= Camera.main;
        if (cam is null) return;
        var pointer = Input.mousePosition;
        if (Input.pointerDown) m_initialMousePress = cam.ScreenToViewportPoint(pointer);
        if (Input.pointerHeld)
        {
            // Normalising drops the drag's length: an offset of (0.3, 0.4) steers along (0.6, 0,
            // 0.8), and screen up becomes world +Z.
            var v = (cam.ScreenToViewportPoint(pointer) - m_initialMousePress).Normalized();
            m_directionVec = new Vector3(v.X, 0f, v.Y);
        }
        else m_directionVec = Vector3.Zero;
    }

    protected override void FixedUpdate() => MoveInDirection(m_directionVec);

    private void MoveInDirection(Vector3 direction)
    {
        if (m_body is null || direction == Vector3.Zero) return;
        float sign = (float)(int)m_direction;
        m_body.AddForce(direction * m_speed * sign * Time.fixedDeltaTime, ForceMode.Force);
        if (!m_setLookAt) return;
        var look = direction * sign;
        var flat = new Vector3(look.X, 0f, look.Z);
        // A near-zero vector has no heading to look along, so the rotation is left as it is.
        if (flat.LengthSquared() < 1e-12f) return;
        // The fraction applies per physics step: at 0.5, a 90 degree turn has 45 degrees left
        // after one step and 22.5 after two.
        transform.rotation = Quaternion.Slerp(transform.rotation, Rotation.LookRotation(flat), m_rotationLerp);
    }
}

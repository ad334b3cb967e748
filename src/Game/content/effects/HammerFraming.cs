namespace Chiselwork.Game.Content;

/// <summary>
/// Places the hammer in the view when it appears: the grip near the lower right corner, the head
/// over the middle of the wall, the whole tool inside the screen for any window shape.
/// </summary>
public class HammerFraming : Behaviour
{
    /// <summary>The part that carries the hammer's geometry; moved and scaled, never animated.</summary>
    public Transform? m_lean;
    /// <summary>The head; its centre is <see cref="m_headHeight"/> above it.</summary>
    public Transform? m_head;
    public float m_headHeight = Chiselwork.Game.Content.ToolTemplates.HAMMER_HEAD_HEIGHT;
    /// <summary>Where the grip sits, in viewport units.</summary>
    public Vector2 m_gripViewport = new(0.8f, 0.1f);
    /// <summary>Where the head's centre should come, in viewport units, at rest before the swing.</summary>
    public Vector2 m_headViewport = new(0.5f, 0.5f);
    /// <summary>How far from the camera the grip is held.</summary>
    public float m_gripDistance = 7f;

    protected override void Awake() => Frame();

    // Again once placed: the hammer is made at its spawn point after it wakes.
    protected override void Start() => Frame();

    /// <summary>Moves and scales the hammer so that the grip and the head land where they should on the main camera.</summary>
    public void Frame()
    {
        var camera = Camera.main;
        if (m_lean is null || m_head is null || camera is null) return;
        m_lean.localScale = Vector3.One;
        m_lean.position = camera.ViewportToWorldPoint(new Vector3(m_gripViewport.X, m_gripViewport.Y, m_gripDistance));
        var grip = camera.WorldToViewportPoint(m_lean.position);
        var head = camera.WorldToViewportPoint(m_head.TransformPoint(new Vector3(0f, m_headHeight, 0f)));
        // Scaling about the grip moves the head's projection nearly in proportion; aim the head along
        // the hammer's own line to the wanted height, and never past the screen's sides.
        float up = head.Y - grip.Y, across = head.X - grip.X;
        if (up <= 1e-4f) return;
        float scale = (m_headViewport.Y - grip.Y) / up;
        if (MathF.Abs(across) > 1e-4f)
        {
            float room = across < 0f ? grip.X - 0.08f : 0.92f - grip.X;
            scale = MathF.Min(scale, room / MathF.Abs(across));
        }
        m_lean.localScale = Vector3.One * Mathf.Clamp(scale, 0.2f, 3f);
    }
}

/// <summary>
/// Shakes its object's local position for a moment (the desktop's haptic pulse). The offset is
/// taken back every frame, so whatever else moves the camera keeps its own position.
/// </summary>
public sealed class CameraShake : Behaviour
{
    // Its own generator, so a pulse never shifts the game's shared random sequence.
    private readonly Random m_random = new();
    private float m_timeLeft;
    private float m_duration;
    private float m_amplitude;
    private Vector3 m_appliedOffset;

    /// <summary>True while a shake is running.</summary>
    public bool IsShaking => m_timeLeft > 0f;

    /// <summary>The offset applied this frame.</summary>
    public Vector3 AppliedOffset => m_appliedOffset;

    /// <summary>Shakes the main camera; false when there is none.</summary>
    public static bool ShakeMainCamera(float duration, float amplitude)
    {
        var camera = Camera.main;
        if (camera is null) return false;
        var shake = camera.GetComponent<CameraShake>() ?? camera.sceneObject.AddComponent<CameraShake>();
        shake.Shake(duration, amplitude);
        return true;
    }

    /// <summary>Starts (or restarts, at the stronger amplitude) a shake.</summary>
    public void Shake(float duration, float amplitude)
    {
        if (duration <= 0f || amplitude <= 0f) return;
        m_amplitude = IsShaking ? MathF.Max(m_amplitude, amplitude) : amplitude;
        m_duration = MathF.Max(m_timeLeft, duration);
        m_timeLeft = m_duration;
    }

    protected override void LateUpdate()
    {
        if (m_appliedOffset != Vector3.Zero)
        {
            transform.localPosition -= m_appliedOffset;
            m_appliedOffset = Vector3.Zero;
        }
        if (m_timeLeft <= 0f) return;
        m_timeLeft -= Time.unscaledDeltaTime;
        if (m_timeLeft <= 0f) return;
        float strength = m_amplitude * (m_timeLeft / m_duration);
        var dir = new Vector3(m_random.NextSingle() * 2f - 1f, m_random.NextSingle() * 2f - 1f, 0f);
        m_appliedOffset = dir * strength;
        transform.localPosition += m_appliedOffset;
    }

    protected override void OnDisable()
    {
        if (m_appliedOffset != Vector3.Zero && sceneObject.IsAlive) transform.localPosition -= m_appliedOffset;
        m_appliedOffset = Vector3.Zero;
        m_timeLeft = 0f;
    }
}

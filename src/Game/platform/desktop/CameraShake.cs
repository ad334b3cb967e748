/// <summary>
/// Shakes its object's local position for a moment (the desktop's haptic pulse). The shake is a
/// smooth tremor that starts with a jolt downwards and dies away with the square of the time left,
/// so a heavy blow reads as a thump and a light one as a tick. The offset is taken back every
/// frame, so whatever else moves the camera keeps its own position.
/// </summary>
public sealed class CameraShake : Behaviour
{
    // Its own generator, so a pulse never shifts the game's shared random sequence.
    private readonly Random m_random = new();
    private float m_timeLeft;
    private float m_duration;
    private float m_amplitude;
    private float m_frequency;
    private float m_phaseX, m_phaseY;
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
        if (!IsShaking || amplitude >= m_amplitude)
        {
            // Stronger blows shake slower: a thump, where a tap is a rattle.
            m_frequency = 34f - 60f * MathF.Min(amplitude, 0.25f);
            m_phaseX = m_random.NextSingle() * MathF.Tau;
            m_phaseY = m_random.NextSingle() * 0.6f;
        }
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
        float left = m_timeLeft / m_duration;
        float strength = m_amplitude * left * left;
        float t = (m_duration - m_timeLeft) * m_frequency * MathF.Tau;
        // Vertically a falling start (the jolt), sideways about half as much and out of step.
        float y = -MathF.Sin(t + m_phaseY) - 0.35f * MathF.Sin(t * 2.3f + 1.7f);
        float x = 0.5f * MathF.Sin(t * 0.83f + m_phaseX) + 0.2f * MathF.Sin(t * 1.9f + m_phaseX * 2f);
        m_appliedOffset = new Vector3(x, y, 0f) * strength;
        transform.localPosition += m_appliedOffset;
    }

    protected override void OnDisable()
    {
        if (m_appliedOffset != Vector3.Zero && sceneObject.IsAlive) transform.localPosition -= m_appliedOffset;
        m_appliedOffset = Vector3.Zero;
        m_timeLeft = 0f;
    }
}

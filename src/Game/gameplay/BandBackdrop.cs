/// <summary>
/// A camera that draws only the backdrop over the whole window, under a camera whose viewport
/// leaves bands: it stands where that camera stands and widens its field of view so that the
/// backdrop in the bands continues the one inside the viewport at the same scale, without a seam.
/// It draws only while the followed camera leaves part of the window uncovered.
/// </summary>
public class BandBackdrop : Behaviour
{
    public Camera? m_followed;
    private Camera? m_camera;

    protected override void Start()
    {
        m_camera = GetComponent<Camera>();
        if (m_camera is null) Log.Error($"BandBackdrop on '{name}': no camera on the object");
        if (m_followed is null) Log.Error($"BandBackdrop on '{name}': no camera to follow");
    }

    protected override void LateUpdate()
    {
        if (m_camera is null || m_followed is null || !m_followed.IsAlive) return;
        var rect = m_followed.rect;
        bool bands = rect.width < 1f || rect.height < 1f;
        m_camera.enabled = bands && m_followed.isActiveAndEnabled;
        if (!m_camera.enabled) return;
        transform.position = m_followed.transform.position;
        transform.rotation = m_followed.transform.rotation;
        m_camera.fieldOfView = MatchingFieldOfView(m_followed.fieldOfView, rect.height);
    }

    /// <summary>
    /// The vertical field of view, in degrees, that shows the world at the same scale over the whole
    /// window as <paramref name="fieldOfView"/> does over a viewport <paramref name="viewportHeight"/> of the window tall.
    /// </summary>
    internal static float MatchingFieldOfView(float fieldOfView, float viewportHeight)
    {
        if (!(viewportHeight > 0f)) return fieldOfView;
        float half = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f) / viewportHeight;
        return 2f * MathF.Atan(half) * 180f / MathF.PI;
    }
}

/// <summary>
/// A camera that draws only the backdrop over the whole window, under a camera whose viewport
/// leaves bands: it stands where that camera stands and widens its field of view so that the
/// backdrop in the bands continues the one inside the viewport at the same scale, without a seam.
/// It draws only while the followed camera leaves part of the window uncovered; meanwhile the
/// followed camera leaves the backdrop to it (keeping its colour, clearing only depth), so the
/// backdrop is drawn once a frame either way.
/// </summary>
public class BandBackdrop : Behaviour
{
    public Camera? m_followed;
    private Camera? m_camera;
    // The followed camera's own settings, given back when the bands go.
    private bool m_followedClears = true;
    private int m_followedMask = -1;
    private bool m_drawing;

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
        bool bands = (rect.width < 1f || rect.height < 1f) && m_followed.isActiveAndEnabled;
        if (bands != m_drawing) SetDrawing(bands);
        if (!bands) return;
        transform.position = m_followed.transform.position;
        transform.rotation = m_followed.transform.rotation;
        m_camera.fieldOfView = MatchingFieldOfView(m_followed.fieldOfView, rect.height);
    }

    private void SetDrawing(bool drawing)
    {
        m_drawing = drawing;
        m_camera!.enabled = drawing;
        int backdrop = m_camera.cullingMask;
        if (drawing)
        {
            m_followedClears = m_followed!.clearColor;
            m_followedMask = m_followed.cullingMask;
            m_followed.clearColor = false;
            m_followed.cullingMask &= ~backdrop;
        }
        else
        {
            m_followed!.clearColor = m_followedClears;
            m_followed.cullingMask = m_followedMask;
        }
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

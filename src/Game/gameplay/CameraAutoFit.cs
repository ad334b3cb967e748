namespace ZVGameplay;

/// <summary>
/// Fits the camera's view to the screen. A portrait screen gets the fixed portrait aspect the views
/// are made for, with bands on the long sides; a landscape window is filled edge to edge with the
/// same vertical framing, so the play area stands as on a portrait screen and the scene goes on at
/// the sides. The fit follows the window when its size changes.
/// </summary>
public class CameraAutoFit : Behaviour
{
    // The aspect (width over height) the views are made for.
    internal const float TARGET_ASPECT = 0.56097174f;

    private Camera? m_camera;
    private int m_fittedWidth, m_fittedHeight;

    protected override void Start()
    {
        m_camera = GetComponent<Camera>();
        if (m_camera is null)
        {
            Log.Error($"CameraAutoFit on '{name}': no camera on the object");
            return;
        }
        Fit();
    }

    protected override void Update()
    {
        if (m_camera is not null && (Display.width != m_fittedWidth || Display.height != m_fittedHeight)) Fit();
    }

    private void Fit()
    {
        m_fittedWidth = Display.width;
        m_fittedHeight = Display.height;
        m_camera!.rect = ViewRect(m_fittedWidth, m_fittedHeight);
    }

    /// <summary>The normalised viewport rectangle for a screen of the given size, with bands on the long sides.</summary>
    internal static Rect FitRect(float width, float height)
    {
        float a = width / height / TARGET_ASPECT;
        if (a < 1f) return new Rect(0f, (1f - a) * 0.5f, 1f, a);
        return new Rect((1f - 1f / a) * 0.5f, 0f, 1f / a, 1f);
    }

    /// <summary>
    /// The viewport used on a screen of the given size: <see cref="FitRect"/> on a portrait screen,
    /// the whole screen on a landscape one (its height frames the scene as the portrait view does).
    /// </summary>
    internal static Rect ViewRect(float width, float height) =>
        width > height ? new Rect(0f, 0f, 1f, 1f) : FitRect(width, height);
}

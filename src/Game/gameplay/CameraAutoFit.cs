namespace ZVGameplay;

/// <summary>Fits the camera's view to a fixed portrait aspect in any screen, with bands on the long sides.</summary>
public class CameraAutoFit : Behaviour
{
    // The aspect (width over height) the views are made for.
    internal const float TARGET_ASPECT = 0.56097174f;

    protected override void Start()
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            Log.Error($"CameraAutoFit on '{name}': no camera on the object");
            return;
        }
        camera.rect = FitRect(Display.width, Display.height);
    }

    /// <summary>The normalised viewport rectangle for a screen of the given size.</summary>
    internal static Rect FitRect(float width, float height)
    {
        float a = width / height / TARGET_ASPECT;
        if (a < 1f) return new Rect(0f, (1f - a) * 0.5f, 1f, a);
        return new Rect((1f - 1f / a) * 0.5f, 0f, 1f / a, 1f);
    }
}

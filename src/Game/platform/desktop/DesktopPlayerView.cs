/// <summary>On the desktop a haptic pulse is a short shake of the main camera.</summary>
public sealed class DesktopPlayerView : IPlayerView
{
    /// <summary>The value the feedback constant "VIRTUAL_KEY" has on the phone platform.</summary>
    public const int VIRTUAL_KEY = 1;

    public const float PULSE_DURATION = 0.08f;
    public const float PULSE_AMPLITUDE = 0.03f;

    public int GetHapticFeedbackConstant(string name) => name == "VIRTUAL_KEY" ? VIRTUAL_KEY : -1;

    public bool PerformHapticFeedback(int feedbackConstant) =>
        CameraShake.ShakeMainCamera(PULSE_DURATION, PULSE_AMPLITUDE);
}

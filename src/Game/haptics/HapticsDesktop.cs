/// <summary>
/// Haptics on the desktop: a short shake of the main camera, stronger for the heavier types.
/// The same memory rule as on the phone decides whether it is supported.
/// </summary>
public class HapticsDesktop : HapticsBase
{
    // Shake amplitude (world units) and duration (seconds) per HapticType value, SELECTION to FAIL.
    private static readonly float[] s_amplitudes = { 0.012f, 0.02f, 0.035f, 0.06f, 0.03f, 0.03f, 0.04f, 0.05f };
    private static readonly float[] s_durations = { 0.05f, 0.06f, 0.08f, 0.12f, 0.1f, 0.1f, 0.12f, 0.15f };

    public override bool IsSupported() => HasEnoughMemory();

    public override void Trigger(int type)
    {
        int index = type < 0 || type >= s_amplitudes.Length ? 2 : type;
        CameraShake.ShakeMainCamera(s_durations[index], s_amplitudes[index]);
    }
}

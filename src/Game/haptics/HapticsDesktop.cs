/// <summary>
/// Haptics on the desktop: a short shake of the main camera scaled to what caused it, from the
/// tick of a control or a chisel contact to the thump of the hammer's blow. The same memory rule
/// as on the phone decides whether it is supported.
/// </summary>
public class HapticsDesktop : HapticsBase
{
    // Shake amplitude (world units) and duration (seconds) per HapticType value, SELECTION to FAIL.
    private static readonly float[] s_amplitudes = { 0.01f, 0.025f, 0.05f, 0.22f, 0.04f, 0.04f, 0.06f, 0.08f };
    private static readonly float[] s_durations = { 0.05f, 0.08f, 0.16f, 0.42f, 0.14f, 0.14f, 0.2f, 0.25f };

    public override bool IsSupported() => HasEnoughMemory();

    public override void Trigger(int type)
    {
        int index = type < 0 || type >= s_amplitudes.Length ? 2 : type;
        CameraShake.ShakeMainCamera(s_durations[index], s_amplitudes[index]);
    }
}

/// <summary>
/// Haptics through the player view of the running activity: every pulse is the view's
/// virtual-key feedback, whatever its type.
/// </summary>
public class HapticsAndroid : HapticsBase
{
    public readonly int HapticFeedbackConstantsKey;
    private readonly IPlayerView? m_playerView;

    public HapticsAndroid()
    {
        m_playerView = PlatformServices.PlayerView;
        HapticFeedbackConstantsKey = m_playerView?.GetHapticFeedbackConstant("VIRTUAL_KEY") ?? -1;
    }

    public override bool IsSupported() => HasEnoughMemory();

    public override void Trigger(int type)
    {
        // The view's answer is not needed: a pulse that did not happen is not worth reporting.
        m_playerView?.PerformHapticFeedback(HapticFeedbackConstantsKey);
    }
}

namespace Chiselwork.Game.Content;

/// <summary>
/// Gives the hammer's blow its weight at the moment the swing ends: a short hit-stop, so the eye
/// catches the impact before the wall bursts. The swing's own end (which smashes the wall) is
/// untouched; this only watches for it.
/// </summary>
public class HammerImpact : Behaviour
{
    private static readonly int s_swingHash = Animator.StringToHash(Hammer.ANIM_HAMMERHIT);

    private Animator? m_animator;
    private bool m_struck;

    protected override void Awake() => m_animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        if (m_struck || m_animator is null) return;
        var state = m_animator.GetCurrentAnimatorStateInfo(0);
        if (state.shortNameHash != s_swingHash || state.normalizedTime < 1f) return;
        m_struck = true;
        HitStop.Current?.Stop(HitStop.HAMMER_SECONDS);
    }
}

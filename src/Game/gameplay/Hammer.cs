using ZVCore.UI;
using ZVHaptics.Haptics;

/// <summary>The hammer of the smash stage: one tap swings it; the end of the swing smashes the wall.</summary>
public class Hammer : Behaviour
{
    public const string ANIM_HAMMERHIT = "HammerHit";

    private UIAnimator? m_anim;

    public void SwingHammer()
    {
        m_anim = GetComponent<UIAnimator>();
        if (m_anim is null)
        {
            Log.Error($"Hammer '{name}': no UIAnimator to swing with; hitting at once");
            Hit();
            return;
        }
        m_anim.PlayAnimation(ANIM_HAMMERHIT, Hit, 0f, false, 0f);
    }

    public void Hit()
    {
        Zorvex.TriggerHaptics(HapticsManager.HapticType.HEAVY);
        LevelManager.Instance.OnHammerHit();
        EngineObject.Destroy(sceneObject);
    }
}

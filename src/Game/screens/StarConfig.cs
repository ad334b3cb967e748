using ZVCore.UI;

/// <summary>One star of the game screen's progress bar: its animator, the fraction that earns it, whether it has played.</summary>
public struct StarConfig
{
    public UIAnimator anim;
    public float percentTarget;
    public bool playedAnim;

    public StarConfig(UIAnimator anim, float percentTarget, bool playedAnim)
    {
        this.anim = anim;
        this.percentTarget = percentTarget;
        this.playedAnim = playedAnim;
    }
}

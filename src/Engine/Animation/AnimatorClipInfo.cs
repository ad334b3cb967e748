namespace Chiselwork.Engine;

/// <summary>A clip an animator is playing, with its blend weight.</summary>
public readonly struct AnimatorClipInfo
{
    internal AnimatorClipInfo(AnimationClip clip, float weight)
    {
        this.clip = clip;
        this.weight = weight;
    }

    public AnimationClip clip { get; }
    public float weight { get; }
}

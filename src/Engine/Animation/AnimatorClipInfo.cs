namespace Chiselwork.Engine;

/// <summary>A clip an animator is playing, with its blend weight.</summary>
public readonly struct AnimatorClipInfo
{
    internal AnimatorClipInfo(AnimationClip clip, float weight)
    {
        this.clip = clip;
        this.weight = weight;
    }

    /// <summary>The clip.</summary>
    public AnimationClip clip { get; }
    /// <summary>Its share of the pose, 0..1.</summary>
    public float weight { get; }
}

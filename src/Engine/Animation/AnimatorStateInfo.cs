namespace Chiselwork.Engine;

/// <summary>What an animator reports about a state it is playing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speedMultiplier)
    {
        shortNameHash = state?.nameHash ?? 0;
        fullPathHash = state?.fullPathHash ?? 0;
        tagHash = state is null ? 0 : Animator.StringToHash(state.tag);
        this.normalizedTime = normalizedTime;
        length = state?.length ?? 0f;
        speed = state?.speed ?? 1f;
        this.speedMultiplier = speedMultiplier;
        loop = state?.motion?.isLooping ?? false;
    }

    /// <summary>Hash of the state's name.</summary>
    public int shortNameHash { get; }
    /// <summary>Hash of "Base Layer." and the state's name.</summary>
    public int fullPathHash { get; }
    /// <summary>Hash of the state's tag.</summary>
    public int tagHash { get; }
    /// <summary>0 at the start of the state, 1 at the end of its first pass; the whole part counts the passes.</summary>
    public float normalizedTime { get; }
    /// <summary>Length of one pass in seconds.</summary>
    public float length { get; }
    /// <summary>The state's own speed.</summary>
    public float speed { get; }
    /// <summary>The animator's speed.</summary>
    public float speedMultiplier { get; }
    /// <summary>Whether the state's clip loops.</summary>
    public bool loop { get; }

    /// <summary>True when the state's name (or "Base Layer." + name) is <paramref name="name"/>.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }

    /// <summary>True when the state's tag is <paramref name="tag"/>.</summary>
    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}


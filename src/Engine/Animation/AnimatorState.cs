namespace Chiselwork.Engine;

/// <summary>A named state of an animator controller: a clip played at a speed, with optional exit transitions.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        motion = clip;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash("Base Layer." + name);
    }

    /// <summary>The state's name, as Play and CrossFade use it.</summary>
    public string name { get; }
    /// <summary>Hash of the name (the short name hash of the state info).</summary>
    public int nameHash { get; }
    /// <summary>Hash of "Base Layer." and the name.</summary>
    public int fullPathHash { get; }
    /// <summary>The clip the state plays (none: an empty state lasting one second).</summary>
    public AnimationClip? motion;
    /// <summary>Playback speed multiplier of this state.</summary>
    public float speed = 1f;
    /// <summary>A free label.</summary>
    public string tag = "";

    internal readonly List<AnimatorStateTransition> InternalTransitions = new();

    /// <summary>The exit transitions, checked in order.</summary>
    public IReadOnlyList<AnimatorStateTransition> transitions => InternalTransitions;

    /// <summary>Adds a transition to <paramref name="destination"/> at an exit time, blending over a fraction of this state's length.</summary>
    public AnimatorStateTransition AddExitTransition(AnimatorState destination, float exitTime = 1f, float duration = 0f)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination) { exitTime = exitTime, duration = duration };
        InternalTransitions.Add(t);
        return t;
    }

    /// <summary>Length of one pass in seconds, before speed.</summary>
    public float length => motion is null ? 1f : motion.length;

    public override string ToString() => $"AnimatorState '{name}'";
}

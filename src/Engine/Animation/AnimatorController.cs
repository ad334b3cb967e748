namespace Chiselwork.Engine;

/// <summary>A move from one state to another once the source state reaches its exit time.</summary>
public sealed class AnimatorStateTransition
{
    internal AnimatorStateTransition(AnimatorState destination) => destinationState = destination;

    /// <summary>The state moved to.</summary>
    public AnimatorState destinationState { get; }
    /// <summary>Normalized time of the source state at which the move starts.</summary>
    public float exitTime = 1f;
    /// <summary>Length of the blend: seconds when <see cref="hasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float duration;
    /// <summary>Whether <see cref="duration"/> is in seconds.</summary>
    public bool hasFixedDuration;
    /// <summary>Normalized time the destination starts at.</summary>
    public float offset;
}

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

    internal readonly List<AnimatorStateTransition> _transitions = new();

    /// <summary>The exit transitions, checked in order.</summary>
    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    /// <summary>Adds a transition to <paramref name="destination"/> at an exit time, blending over a fraction of this state's length.</summary>
    public AnimatorStateTransition AddExitTransition(AnimatorState destination, float exitTime = 1f, float duration = 0f)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination) { exitTime = exitTime, duration = duration };
        _transitions.Add(t);
        return t;
    }

    /// <summary>Length of one pass in seconds, before speed.</summary>
    public float length => motion is null ? 1f : motion.length;

    public override string ToString() => $"AnimatorState '{name}'";
}

/// <summary>The state machine an <see cref="Animator"/> runs: named states, the first added being the default. Shared, never cloned.</summary>
public sealed class AnimatorController : Asset
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _byHash = new();

    public AnimatorController(string name = "Controller") => this.name = name;

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>The state an animator enters when it starts (the first added unless set).</summary>
    public AnimatorState? defaultState;

    /// <summary>Adds a state playing a clip; a name already taken is logged and gives the existing state.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int hash = Animator.StringToHash(name);
        if (_byHash.TryGetValue(hash, out var existing))
        {
            Log.Error($"Animator controller '{this.name}' already has a state named '{name}'");
            return existing;
        }
        var s = new AnimatorState(name, clip);
        _states.Add(s);
        _byHash[hash] = s;
        _byHash.TryAdd(s.fullPathHash, s);
        defaultState ??= s;
        return s;
    }

    /// <summary>The state with a name, or null.</summary>
    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    /// <summary>The state whose short or full name hash matches, or null.</summary>
    public AnimatorState? FindState(int hash) => _byHash.TryGetValue(hash, out var s) ? s : null;
}

namespace Chiselwork.Engine;

/// <summary>The state machine an <see cref="Animator"/> runs: named states, the first added being the default. Shared, never cloned.</summary>
public sealed class AnimatorController : Asset
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _byHash = new();

    /// <summary>A controller without states.</summary>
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

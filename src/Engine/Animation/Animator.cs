namespace Chiselwork.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: one current state whose clip poses the
/// object tree, optional blends into a next state, and exit transitions. It is evaluated once a
/// frame after Update and the routines, before LateUpdate. A state asked for with <see cref="Play"/>
/// or <see cref="CrossFade"/> becomes current at the next evaluation, so callers see it from their
/// next Update on.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>The state machine played.</summary>
    public AnimatorController? runtimeAnimatorController;
    /// <summary>Playback speed of every state.</summary>
    public float speed = 1f;
    /// <summary>Which clock drives the animator.</summary>
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>When false (the default), disabling the animator sends it back to its default state.</summary>
    public bool keepAnimatorStateOnDisable;

    private struct Playing
    {
        public AnimatorState? state;
        public float time; // seconds into the state, after speed
    }

    private struct Request
    {
        public int hash;
        public float normalizedTime;
        public float crossFade;
        public bool active;
    }

    [NotCloned] private Playing _current;
    [NotCloned] private Playing _next;
    [NotCloned] private float _blendElapsed, _blendDuration;
    [NotCloned] private Request _request;
    [NotCloned] private bool _initialized;
    [NotCloned] private Dictionary<AnimationClip, ClipBinding>? _bindings;
    [NotCloned] private AnimatorController? _boundController;
    [NotCloned] internal int SystemIndex = -1;
    [NotCloned] private AnimatorClipInfo[]? _clipInfoArray;

    /// <summary>The engine's hash of a state name: CRC-32 of its UTF-8 bytes; equal names give equal hashes in every run.</summary>
    public static int StringToHash(string name) => NameHash.Of(name);

    /// <summary>The controller (same as <see cref="runtimeAnimatorController"/>).</summary>
    public AnimatorController? controller { get => runtimeAnimatorController; set => runtimeAnimatorController = value; }

    /// <summary>Number of layers (always one).</summary>
    public int layerCount => 1;

    /// <summary>True when a controller with at least one state is set.</summary>
    public bool hasController => runtimeAnimatorController is { states.Count: > 0 };

    /// <summary>Plays a state from a normalized time; it becomes current at the next evaluation.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Plays a state by hash from a normalized time.</summary>
    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f)
    {
        if (!CheckLayer(layer)) return;
        if (float.IsNaN(normalizedTime) || float.IsInfinity(normalizedTime)) normalizedTime = 0f;
        _request = new Request { hash = stateNameHash, normalizedTime = normalizedTime, crossFade = 0f, active = true };
    }

    /// <summary>Blends into a state over a fraction of the current state's length; the current state stays current until the blend ends.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = 0, float normalizedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset);

    /// <summary>Blends into a state by hash.</summary>
    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!CheckLayer(layer)) return;
        if (!(normalizedTransitionDuration > 0f)) normalizedTransitionDuration = 0f;
        _request = new Request { hash = stateNameHash, normalizedTime = normalizedTimeOffset, crossFade = normalizedTransitionDuration, active = true };
    }

    private bool CheckLayer(int layer)
    {
        if (layer is 0 or -1) return true;
        Log.Error($"Animator on '{name}' has one layer; layer {layer} does not exist");
        return false;
    }

    /// <summary>True when the controller has a state with this hash.</summary>
    public bool HasState(int layer, int stateHash) => layer == 0 && runtimeAnimatorController?.FindState(stateHash) is not null;

    /// <summary>The current state of a layer (during a blend, the state blended from).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureInitialized();
        return new AnimatorStateInfo(_current.state, NormalizedTime(in _current), speed);
    }

    /// <summary>The state being blended into, or an empty info outside a blend.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        _next.state is null ? default : new AnimatorStateInfo(_next.state, NormalizedTime(in _next), speed);

    /// <summary>True while blending into another state.</summary>
    public bool IsInTransition(int layer) => _next.state is not null;

    /// <summary>Number of clips the current state plays (0 or 1).</summary>
    public int GetCurrentAnimatorClipInfoCount(int layer)
    {
        EnsureInitialized();
        return _current.state?.motion is null ? 0 : 1;
    }

    /// <summary>Fills <paramref name="results"/> with the current state's clip (empty for an empty state).</summary>
    public void GetCurrentAnimatorClipInfo(int layer, List<AnimatorClipInfo> results)
    {
        results.Clear();
        EnsureInitialized();
        if (_current.state?.motion is { } clip) results.Add(new AnimatorClipInfo(clip, CurrentWeight()));
    }

    /// <summary>The current state's clip as an array (empty for an empty state). The array is reused between calls.</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        EnsureInitialized();
        if (_current.state?.motion is not { } clip) return Array.Empty<AnimatorClipInfo>();
        _clipInfoArray ??= new AnimatorClipInfo[1];
        _clipInfoArray[0] = new AnimatorClipInfo(clip, CurrentWeight());
        return _clipInfoArray;
    }

    private float CurrentWeight() => _next.state is null || _blendDuration <= 0f ? 1f : 1f - Mathf.Clamp01(_blendElapsed / _blendDuration);

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now (before speed) and poses the objects.</summary>
    public void Update(float deltaTime) => Evaluate(deltaTime);

    /// <summary>Forgets the bound objects (after the tree below changed) and binds again on the next evaluation.</summary>
    public void Rebind() => _bindings?.Clear();

    protected internal override void OnEnable()
    {
        AnimationSystem.Current.Register(this);
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.Current.Unregister(this);
        if (!keepAnimatorStateOnDisable)
        {
            _initialized = false;
            _current = default;
            _next = default;
            _request = default;
        }
    }

    private static float NormalizedTime(in Playing p)
    {
        if (p.state is null) return 0f;
        float len = p.state.length;
        if (len <= 0f) return p.time > 0f ? 1f : 0f;
        return p.time / len;
    }

    private void EnsureInitialized()
    {
        if (_initialized) return;
        var ctrl = runtimeAnimatorController;
        if (ctrl is null || ctrl.defaultState is null) return;
        _initialized = true;
        _current = new Playing { state = ctrl.defaultState, time = 0f };
        _next = default;
    }

    // Called by the animation system once a frame with the frame's delta (scaled or not, by update mode).
    internal void Evaluate(float deltaTime)
    {
        var ctrl = runtimeAnimatorController;
        if (ctrl is null) return;
        if (!ReferenceEquals(ctrl, _boundController))
        {
            _boundController = ctrl;
            _bindings?.Clear();
            _initialized = false;
            // Every state's clip is bound now, with the controller, so that a state first played later
            // (a star earned in the middle of play) costs nothing then.
            var states = ctrl.states;
            for (int i = 0; i < states.Count; i++)
                if (states[i].motion is { } clip) Bound(clip);
        }
        bool entered = !_initialized;
        EnsureInitialized();
        if (!_initialized) return;

        float advance = deltaTime * speed;
        if (_request.active)
        {
            var req = _request;
            _request = default;
            var state = ctrl.FindState(req.hash);
            if (state is null)
            {
                Log.Warning($"Animator on '{name}': controller '{ctrl.name}' has no state with hash {req.hash}");
            }
            else if (req.crossFade > 0f && _current.state is not null)
            {
                _next = new Playing { state = state, time = req.normalizedTime * state.length };
                _blendElapsed = 0f;
                _blendDuration = req.crossFade * _current.state.length;
                advance = 0f;
            }
            else
            {
                _current = new Playing { state = state, time = req.normalizedTime * state.length };
                _next = default;
                advance = 0f;
                entered = true;
            }
        }

        Advance(advance, entered);
        Pose();
    }

    private void Advance(float advance, bool entered)
    {
        var cur = _current.state!;
        float before = NormalizedTime(in _current);
        float beforeSeconds = _current.time;
        _current.time += advance * cur.speed;
        FireEvents(cur, beforeSeconds, _current.time, entered);
        if (_next.state is not null)
        {
            _next.time += advance * _next.state.speed;
            _blendElapsed += MathF.Abs(advance);
            if (_blendElapsed >= _blendDuration)
            {
                _current = _next;
                _next = default;
            }
            return;
        }
        // Exit transitions; a chain of instant ones is followed a few steps at most.
        for (int guard = 0; guard < 8; guard++)
        {
            cur = _current.state!;
            float now = NormalizedTime(in _current);
            AnimatorStateTransition? fire = null;
            var list = cur.InternalTransitions;
            for (int i = 0; i < list.Count; i++)
            {
                var tr = list[i];
                if (now >= tr.exitTime && (before < tr.exitTime || (entered && before <= tr.exitTime))) { fire = tr; break; }
            }
            if (fire is null) return;
            float len = cur.length;
            float overshoot = len > 0f ? MathF.Max(0f, (now - fire.exitTime) * len) : 0f;
            var dest = fire.destinationState;
            float destStart = fire.offset * dest.length;
            float blend = fire.hasFixedDuration ? fire.duration : fire.duration * len;
            if (blend > 0f)
            {
                _next = new Playing { state = dest, time = destStart + overshoot * dest.speed };
                _blendElapsed = overshoot;
                _blendDuration = blend;
                if (_blendElapsed >= _blendDuration) { _current = _next; _next = default; }
                return;
            }
            _current = new Playing { state = dest, time = destStart + overshoot * dest.speed };
            FireEvents(dest, destStart, _current.time, true);
            before = fire.offset;
            entered = true;
        }
    }

    // Fires the events of a state's clip passed between two state times (seconds), looping as the clip does.
    private void FireEvents(AnimatorState state, float from, float to, bool includeFrom)
    {
        var clip = state.motion;
        if (clip is null || clip.events.Count == 0 || to < from) return;
        var b = Bound(clip);
        if (!b.HasEvents) return;
        float len = clip.length;
        if (!clip.isLooping || len <= 0f)
        {
            float a = Mathf.Clamp(from, 0f, MathF.Max(len, 0f)), z = Mathf.Clamp(to, 0f, MathF.Max(len, 0f));
            if (z > a || includeFrom) b.FireEvents(a, z, includeFrom);
            return;
        }
        float passA = MathF.Floor(from / len), passZ = MathF.Floor(to / len);
        float ta = from - passA * len, tz = to - passZ * len;
        if (passA == passZ) { b.FireEvents(ta, tz, includeFrom); return; }
        // Wrapped: the end of this pass, at most one whole pass between, then the start of the next.
        b.FireEvents(ta, len, includeFrom);
        if (passZ - passA > 1f) b.FireEvents(0f, len, true);
        b.FireEvents(0f, tz, true);
    }

    private void Pose()
    {
        var cur = _current.state;
        if (cur?.motion is { } clip) Bound(clip).Apply(ClipTime(clip, _current.time), 1f);
        if (_next.state?.motion is { } nextClip)
        {
            float w = _blendDuration <= 0f ? 1f : Mathf.Clamp01(_blendElapsed / _blendDuration);
            Bound(nextClip).Apply(ClipTime(nextClip, _next.time), w);
        }
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        float len = clip.length;
        if (len <= 0f) return 0f;
        if (clip.isLooping)
        {
            float t = time % len;
            return t < 0f ? t + len : t;
        }
        return Mathf.Clamp(time, 0f, len);
    }

    private ClipBinding Bound(AnimationClip clip)
    {
        _bindings ??= new Dictionary<AnimationClip, ClipBinding>();
        if (!_bindings.TryGetValue(clip, out var b) || b.ClipVersion != clip.Version)
        {
            b = ClipBinding.Bind(clip, transform);
            _bindings[clip] = b;
        }
        return b;
    }
}

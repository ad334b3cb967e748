namespace Chiselwork.Engine;

/// <summary>What an animation curve drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    /// <summary>Local Euler angles in degrees.</summary>
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>A UI rectangle's anchored position.</summary>
    AnchoredPositionX, AnchoredPositionY,
    /// <summary>A UI rectangle's size delta.</summary>
    SizeDeltaX, SizeDeltaY,
    /// <summary>The object's active flag: on above 0.5.</summary>
    Active,
    /// <summary>Channels of the colour of the object's UI graphic.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The fill amount of the object's UI image.</summary>
    FillAmount,
    /// <summary>The alpha of the object's canvas group.</summary>
    CanvasGroupAlpha,
}

/// <summary>One curve of a clip: the object it drives (a path of child names from the animator's object, "" for itself) and the property.</summary>
public sealed class AnimationBinding
{
    /// <summary>A curve driving a property of the object at a path.</summary>
    public AnimationBinding(string path, AnimatedProperty property, AnimationCurve curve)
    {
        this.path = path ?? "";
        this.property = property;
        this.curve = curve;
    }

    /// <summary>Child names joined by '/', "" for the animator's own object.</summary>
    public string path { get; }
    /// <summary>What the curve drives.</summary>
    public AnimatedProperty property { get; }
    /// <summary>The value over clip time.</summary>
    public AnimationCurve curve { get; }
}

/// <summary>
/// A timeline of curves that animate an object and its children (transforms, activity, UI colours,
/// fill amounts, group alpha). Shared between every animator that plays it.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<AnimationBinding> _bindings = new();
    private float? _length;

    /// <summary>An empty clip.</summary>
    public AnimationClip(string name = "Clip") => this.name = name;

    /// <summary>Whether the clip starts over when it reaches its end.</summary>
    public bool isLooping;

    /// <summary>Duration in seconds: set explicitly, or the time of the last key of any curve.</summary>
    public float length
    {
        get
        {
            if (_length.HasValue) return _length.Value;
            float max = 0f;
            for (int i = 0; i < _bindings.Count; i++)
            {
                var c = _bindings[i].curve;
                if (c.length > 0) max = MathF.Max(max, c[c.length - 1].time);
            }
            return max;
        }
        set => _length = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The curves, in the order they were set.</summary>
    public IReadOnlyList<AnimationBinding> bindings => _bindings;

    /// <summary>Changes whenever a curve is added or replaced (animators bind again).</summary>
    public int Version { get; private set; }

    /// <summary>Sets (or replaces) the curve that drives a property of the object at a path.</summary>
    public void SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        path ??= "";
        for (int i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].path == path && _bindings[i].property == property)
            {
                _bindings[i] = new AnimationBinding(path, property, curve);
                Version++;
                return;
            }
        }
        _bindings.Add(new AnimationBinding(path, property, curve));
        Version++;
    }

    private readonly List<AnimationEvent> _events = new();

    /// <summary>The clip's events, in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Adds an event calling <paramref name="functionName"/> at <paramref name="time"/> seconds.</summary>
    public AnimationEvent AddEvent(float time, string functionName)
    {
        var e = new AnimationEvent(time, functionName);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > time) i--;
        _events.Insert(i, e);
        Version++;
        return e;
    }

    /// <summary>Removes every curve.</summary>
    public void ClearCurves()
    {
        _bindings.Clear();
        Version++;
    }

    public override string ToString() => $"AnimationClip '{name}' ({length:0.###} s{(isLooping ? ", looping" : "")})";
}

namespace Chiselwork.Engine;

/// <summary>
/// A float over time through keyframes, evaluated as cubic Hermite segments between keys (the usual
/// game-engine curve) and held at the end keys outside them unless a wrap mode says otherwise.
/// Copied with the component that holds it.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] _keys;
    private int _count;

    /// <summary>Before the first key.</summary>
    public CurveWrapMode preWrapMode = CurveWrapMode.Clamp;
    /// <summary>After the last key.</summary>
    public CurveWrapMode postWrapMode = CurveWrapMode.Clamp;

    /// <summary>An empty curve (it evaluates to 0).</summary>
    public AnimationCurve() => _keys = Array.Empty<Keyframe>();

    /// <summary>A curve through the given keys (sorted by time).</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Array.Empty<Keyframe>();
        this.keys = keys;
    }

    /// <summary>A copy of the keys, in time order; setting replaces them (sorted by time).</summary>
    public Keyframe[] keys
    {
        get
        {
            var copy = new Keyframe[_count];
            Array.Copy(_keys, copy, _count);
            return copy;
        }
        set
        {
            value ??= Array.Empty<Keyframe>();
            _keys = (Keyframe[])value.Clone();
            _count = _keys.Length;
            Array.Sort(_keys, 0, _count, KeyOrder.Instance);
        }
    }

    /// <summary>Number of keys.</summary>
    public int length => _count;

    /// <summary>The key at an index.</summary>
    public Keyframe this[int index] => (uint)index < (uint)_count ? _keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _count && _keys[i].time < key.time) i++;
        if (i < _count && _keys[i].time == key.time) return -1;
        if (_count == _keys.Length) Array.Resize(ref _keys, Math.Max(4, _count * 2));
        Array.Copy(_keys, i, _keys, i + 1, _count - i);
        _keys[i] = key;
        _count++;
        return i;
    }

    /// <summary>Removes the key at an index.</summary>
    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_count) return;
        Array.Copy(_keys, index + 1, _keys, index, _count - index - 1);
        _count--;
    }

    /// <summary>The value at a time.</summary>
    public float Evaluate(float time)
    {
        int n = _count;
        if (n == 0) return 0f;
        var keys = _keys;
        if (n == 1) return keys[0].value;
        float t0 = keys[0].time, t1 = keys[n - 1].time;
        if (time < t0) time = Wrap(time, t0, t1, preWrapMode);
        else if (time > t1) time = Wrap(time, t0, t1, postWrapMode);
        if (time <= t0) return keys[0].value;
        if (time >= t1) return keys[n - 1].value;

        // Binary search for the segment [lo, lo + 1] holding the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid; else hi = mid;
        }
        return EvaluateSegment(in keys[lo], in keys[lo + 1], time);
    }

    private static float Wrap(float time, float t0, float t1, CurveWrapMode mode)
    {
        float span = t1 - t0;
        if (span <= 0f) return t0;
        return mode switch
        {
            CurveWrapMode.Loop => t0 + Mathf.Repeat(time - t0, span),
            CurveWrapMode.PingPong => t0 + Mathf.PingPong(time - t0, span),
            _ => time < t0 ? t0 : t1,
        };
    }

    private static float EvaluateSegment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float u = (time - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    private sealed class KeyOrder : IComparer<Keyframe>
    {
        public static readonly KeyOrder Instance = new();
        public int Compare(Keyframe x, Keyframe y) => x.time.CompareTo(y.time);
    }
}

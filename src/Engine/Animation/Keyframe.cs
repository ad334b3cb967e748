namespace Chiselwork.Engine;

/// <summary>A point of an <see cref="AnimationCurve"/>: a value at a time, with the slopes coming in and going out.</summary>
[Serializable]
public struct Keyframe
{
    /// <summary>Time of the key.</summary>
    public float time;
    /// <summary>Value at that time.</summary>
    public float value;
    /// <summary>Slope on the left of the key (an infinite slope holds the previous value up to this key).</summary>
    public float inTangent;
    /// <summary>Slope on the right of the key (an infinite slope holds this value up to the next key).</summary>
    public float outTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    /// <summary>A key with the given slopes.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"Key({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>What a curve does before its first key or after its last.</summary>
public enum CurveWrapMode { Clamp, Loop, PingPong }

namespace Chiselwork.Engine;

/// <summary>What a timed routine can yield besides null (next frame) and a nested routine.</summary>
public abstract class YieldInstruction
{
    internal YieldInstruction() { }
}

/// <summary>Waits for a number of seconds of scaled game time.</summary>
public sealed class WaitSeconds : YieldInstruction
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits for a number of seconds of unscaled time.</summary>
public sealed class WaitRealSeconds : YieldInstruction
{
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Waits until a condition holds, checked once a frame after Update.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>Waits until the end of the current frame (after LateUpdate).</summary>
public sealed class WaitEndOfFrame : YieldInstruction
{
    internal WaitEndOfFrame() { }
}

/// <summary>The yields of a timed routine.</summary>
public static class Wait
{
    /// <summary>Resume on the first frame on which <paramref name="seconds"/> of scaled game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    /// <summary>Resume after <paramref name="seconds"/> of unscaled time.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    /// <summary>Resume on the first frame on which <paramref name="condition"/> returns true.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    /// <summary>Resume at the end of this frame.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();
}

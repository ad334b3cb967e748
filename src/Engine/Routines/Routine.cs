namespace Chiselwork.Engine;

/// <summary>
/// A timed routine: an enumerator run by a behaviour, resumed once a frame after Update (or at the
/// end of the frame) according to what it yielded. It dies with its owner's object or when that
/// object is deactivated.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, Seconds, RealSeconds, Until, EndOfFrame, Child, Done }

    internal readonly IEnumerator Body;
    internal WaitKind Kind;
    internal double WaitTarget;
    internal Func<bool>? Condition;
    internal Routine? Child;
    internal Routine? Parent;
    internal int LastAdvancedFrame = -1;
    internal bool InSchedulerList;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>The behaviour that runs this routine.</summary>
    public Behaviour? Owner { get; }

    /// <summary>True until the routine has finished or was stopped.</summary>
    public bool IsRunning => Kind != WaitKind.Done;

    /// <summary>Stops the routine (and any routine it is waiting on).</summary>
    public void Stop()
    {
        if (Kind == WaitKind.Done) return;
        Kind = WaitKind.Done;
        Child?.Stop();
        Child = null;
        Condition = null;
    }
}

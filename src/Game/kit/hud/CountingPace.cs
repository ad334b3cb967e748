namespace ZVGameplay;

// The counting scheme the coin and resources counters share: a target (the last value received)
// and a displayed value that closes a fraction of the remaining difference at a fixed period.
internal sealed class CountingPace
{
    private WaitSeconds? m_wait;

    /// <summary>The pause between two steps, made once per length rather than on every step.</summary>
    public WaitSeconds Wait(float seconds)
    {
        if (m_wait is null || m_wait.Seconds != seconds) m_wait = Chiselwork.Engine.Wait.Seconds(seconds);
        return m_wait;
    }

    /// <summary>Takes a new target; an animated change first completes a count in progress.</summary>
    public static void Retarget(ref long target, ref long displayed, long newValue, bool animate)
    {
        if (!animate) displayed = newValue;
        else if (newValue != target) displayed = target;
        target = newValue;
    }

    /// <summary>One counting step towards the target; false when the display is already settled.</summary>
    public static bool Step(ref long displayed, long target, int divisor)
    {
        if (displayed == target) return false;
        long step = (target - displayed) / Math.Max(divisor, 1);
        if (step == 0) step = target > displayed ? 1 : -1;
        displayed += step;
        return true;
    }
}

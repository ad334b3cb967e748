using System.Diagnostics;
using Raylib_cs;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Holds the window's frames to a target rate: a frame lasts at least its share of a second, counted
/// from the end of the last frame's wait, so a frame that ran long is not made up for by hurrying the
/// next. With the display's vertical sync the buffer swap has usually waited already.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart;

    /// <summary>Frames per second to hold to; 0 or less: as fast as frames come.</summary>
    public int TargetFps { get; set; }

    /// <summary>How long a frame that began at <paramref name="start"/> still has to wait at <paramref name="now"/> (seconds, 0 if none).</summary>
    public static double WaitLeft(int targetFps, double start, double now) =>
        targetFps <= 0 ? 0 : Math.Max(0, 1.0 / targetFps - (now - start));

    /// <summary>Waits out the rest of this frame's share; the next frame begins when this returns.</summary>
    public void Wait()
    {
        double left = WaitLeft(TargetFps, _frameStart, _clock.Elapsed.TotalSeconds);
        // raylib's wait sleeps most of the time and spins the last part, for an even cadence.
        if (left > 0) Raylib.WaitTime(left);
        _frameStart = _clock.Elapsed.TotalSeconds;
    }
}

using System.Globalization;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// How the window's frames went once play began (the first level's start behind the start screen,
/// the process starting and its code first compiled, come before): how many, in how long, and the
/// longest of them, and how their lengths spread (percentiles, and how many missed a 60 Hz display's
/// refresh). Time the game spent paused in the background is left out. Times are the frame loop's
/// clock, in seconds.
/// </summary>
public sealed class FrameTimes
{
    private double _lastEnd = double.NaN;
    private bool _playing;
    private int _playFrames;
    private double _playSeconds;
    private double _longest;
    private int _longestFrame;
    private int _frames;
    // Frame lengths in bins of a quarter millisecond up to 100 ms, the last bin holding the rest: a
    // fixed table, so that counting a frame allocates nothing however long play goes on.
    private const double BinSeconds = 0.00025;
    private readonly int[] _bins = new int[400];
    private int _overBudget;

    /// <summary>A frame longer than this missed a refresh of a 60 Hz display (a little over a 60th, for the frame cap's jitter).</summary>
    public const double FrameBudget = 1.0 / 60 + 0.0005;

    /// <summary>Whether play has begun (the frames after the one it began in are counted).</summary>
    public bool Playing => _playing;

    /// <summary>Frames counted since play began.</summary>
    public int PlayFrames => _playFrames;

    /// <summary>Frames since play began that took longer than <see cref="FrameBudget"/>.</summary>
    public int OverBudget => _overBudget;

    /// <summary>The length under which the given share of the frames since play began fell, in seconds (to the quarter millisecond, at most 100 ms or the longest).</summary>
    public double Percentile(double share)
    {
        if (_playFrames == 0) return 0;
        int rank = Math.Max(1, (int)Math.Ceiling(share * _playFrames));
        int seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank) return i == _bins.Length - 1 ? _longest : Math.Min((i + 1) * BinSeconds, _longest);
        }
        return _longest;
    }

    /// <summary>The longest frame since play began, in seconds.</summary>
    public double Longest => _longest;

    /// <summary>
    /// A frame of play ended at <paramref name="now"/>; <paramref name="playBegan"/> when play began
    /// during it (it is the last frame of the start, and the next is the first frame of play).
    /// </summary>
    public void FrameEnded(double now, bool playBegan)
    {
        _frames++;
        if (_playing && !double.IsNaN(_lastEnd))
        {
            double length = now - _lastEnd;
            _playFrames++;
            _playSeconds += length;
            if (length > _longest) { _longest = length; _longestFrame = _frames; }
            _bins[Math.Clamp((int)(length / BinSeconds), 0, _bins.Length - 1)]++;
            if (length > FrameBudget) _overBudget++;
        }
        if (playBegan) _playing = true;
        _lastEnd = now;
    }

    /// <summary>The loop went on without playing (paused in the background): that time is not a frame of play.</summary>
    public void Skipped() => _lastEnd = double.NaN;

    /// <summary>The figures as they go after the loop's count of frames, or "" before play began.</summary>
    public string Summary()
    {
        if (_playFrames == 0 || _playSeconds <= 0) return "";
        return string.Format(CultureInfo.InvariantCulture,
            "; from the start of play {0} frames in {1:F1} s ({2:F1} frames per second), the longest {3:F1} ms (frame {4}); frame times p50 {5:F2}, p95 {6:F2}, p99 {7:F2} ms, {8} of them ({9:F1}%) over a 60th of a second",
            _playFrames, _playSeconds, _playFrames / _playSeconds, _longest * 1000, _longestFrame,
            Percentile(0.5) * 1000, Percentile(0.95) * 1000, Percentile(0.99) * 1000, _overBudget, 100.0 * _overBudget / _playFrames);
    }
}

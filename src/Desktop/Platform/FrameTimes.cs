using System.Globalization;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// How the window's frames went once play began (the first level's start behind the start screen,
/// the process starting and its code first compiled, come before): how many, in how long, and the
/// longest of them. Time the game spent paused in the background is left out. Times are the frame
/// loop's clock, in seconds.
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

    /// <summary>Whether play has begun (the frames after the one it began in are counted).</summary>
    public bool Playing => _playing;

    /// <summary>Frames counted since play began.</summary>
    public int PlayFrames => _playFrames;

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
            "; from the start of play {0} frames in {1:F1} s ({2:F1} frames per second), the longest {3:F1} ms (frame {4})",
            _playFrames, _playSeconds, _playFrames / _playSeconds, _longest * 1000, _longestFrame);
    }
}

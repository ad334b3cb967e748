using System.Diagnostics;

namespace Chiselwork.Engine;

/// <summary>
/// Keeps a sound device fed from a mixing thread of its own. The thread keeps about
/// <see cref="LeadFrames"/> of limited mix ready in a ring; the device's thread takes frames with
/// <see cref="Pull"/> at the device's own pace. Neither waits for the other or for the frame loop,
/// so slow or stalled frames do not reach the ear. What the device asks for while the ring is empty
/// and a sound is playing is an underrun: it gets silence and is counted. Made by
/// <see cref="AudioSystem.StartDeviceClock"/>.
/// </summary>
public sealed class AudioDeviceFeed : IDisposable
{
    /// <summary>
    /// Frames kept mixed ahead of the device (about 17 ms): the margin against a late mixing thread,
    /// and most of the time a new sound takes to reach the device. Beyond it the device's thread
    /// makes up what is missing itself.
    /// </summary>
    public const int LeadFrames = 3 * AudioMixerRenderer.BlockFrames;
    private const int RingFrames = 8192; // a power of two and a whole number of blocks
    private const int RingMask = RingFrames - 1;
    /// <summary>
    /// How long the device's thread waits for a block being mixed before it settles for silence: about
    /// one device period, which the device's own buffer still covers.
    /// </summary>
    private const int MakeUpWaitMs = 10;
    /// <summary>A device that takes sound faster than it plays it (a null sink) gets no more than this far ahead of real time.</summary>
    private const double MaxSecondsAheadOfRealTime = 0.25;

    private readonly AudioMixerRenderer _renderer;
    private readonly AudioSystem _owner;
    private readonly MasterLimiter _limiter = new();
    private readonly float[] _ring = new float[RingFrames * 2];
    private readonly float[] _block = new float[AudioMixerRenderer.BlockFrames * 2];
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private readonly Stopwatch _realTime = Stopwatch.StartNew();
    private long _mixed; // frames put in the ring: written by whoever holds _mixing
    private int _mixing;
    private int _toppedUp; // pulls the device's thread had to mix for
    private long _taken; // frames the device took: written by the device's thread
    private volatile bool _running = true, _held, _failed;

    // The device thread's figures.
    private long _underrunFrames;
    private int _underruns;
    private bool _short;
    // Latency of a Play: the mixing thread leaves the ring frame where its sound starts, the device's thread times it.
    private long _probeStamp;
    private long _probeFrame = -1;
    private readonly int[] _latencyMs = new int[LatencyBins]; // how many plays took each whole millisecond
    private const int LatencyBins = 250;
    private int _latencyCount;
    // The mixing thread's figures.
    private float _peakIn, _leastGain = 1f;

    internal AudioDeviceFeed(AudioMixerRenderer renderer, AudioSystem owner)
    {
        _renderer = renderer;
        _owner = owner;
        _thread = new Thread(MixLoop) { Name = "Sound mix", IsBackground = true, Priority = ThreadPriority.Highest };
        _thread.Start();
    }

    /// <summary>False once the mixing thread has stopped (disposed or failed).</summary>
    public bool IsRunning => _running && !_failed;

    /// <summary>Times the device found the ring empty while something was playing.</summary>
    public int Underruns => Volatile.Read(ref _underruns);
    /// <summary>Frames of silence the device got while something was playing.</summary>
    public long UnderrunFrames => Volatile.Read(ref _underrunFrames);

    /// <summary>
    /// The device's call, on its own thread: fills <paramref name="interleavedStereo"/> with mixed
    /// frames and silence for what is not there yet. Returns the frames of real audio. Takes no lock;
    /// at most it waits a few milliseconds for a block the mixing thread is finishing.
    /// </summary>
    public int Pull(Span<float> interleavedStereo)
    {
        // A device asking for more than the ring holds is served in pieces the ring can hold.
        const int piece = RingFrames / 2;
        int frames = interleavedStereo.Length / 2, real = 0;
        for (int at = 0; at < frames; at += piece)
            real += PullPiece(interleavedStereo.Slice(at * 2, Math.Min(piece, frames - at) * 2));
        if ((interleavedStereo.Length & 1) == 1) interleavedStereo[^1] = 0f;
        _wake.Set();
        return real;
    }

    private int PullPiece(Span<float> interleavedStereo)
    {
        int want = interleavedStereo.Length / 2;
        long taken = _taken;
        long ready = Volatile.Read(ref _mixed) - taken;
        if (ready < want && !_held && _running) ready = MakeUp(taken, want);
        int n = _held ? 0 : (int)Math.Min(ready, want);
        int copied = 0;
        while (copied < n)
        {
            int at = (int)((taken + copied) & RingMask);
            int run = Math.Min(n - copied, RingFrames - at);
            _ring.AsSpan(at * 2, run * 2).CopyTo(interleavedStereo.Slice(copied * 2, run * 2));
            copied += run;
        }
        Volatile.Write(ref _taken, taken + n);
        if (n < want)
        {
            interleavedStereo[(n * 2)..].Clear();
            if (!_held && _renderer.IsSounding)
            {
                Volatile.Write(ref _underrunFrames, _underrunFrames + (want - n));
                if (!_short) Volatile.Write(ref _underruns, _underruns + 1);
                _short = true;
            }
        }
        else _short = false;

        long probe = Volatile.Read(ref _probeFrame);
        if (probe >= 0 && taken + n > probe)
        {
            long ms = (Stopwatch.GetTimestamp() - _probeStamp) * 1000 / Stopwatch.Frequency;
            _latencyMs[Math.Clamp((int)ms, 0, LatencyBins - 1)]++;
            _latencyCount++;
            Volatile.Write(ref _probeFrame, -1);
        }
        return n;
    }

    /// <summary>Holds the sound (the application is paused): the device gets silence and nothing advances.</summary>
    public void SetHeld(bool held)
    {
        _held = held;
        _wake.Set();
    }

    /// <summary>A line for the log: underruns, play-to-device latency and how hard the limiter worked.</summary>
    public string Summary()
    {
        float peakDb = _peakIn > 0f ? 20f * MathF.Log10(_peakIn) : float.NegativeInfinity;
        float reductionDb = -20f * MathF.Log10(_leastGain);
        return $"{Underruns} underruns ({UnderrunFrames * 1000.0 / AudioOutput.SampleRate:F0} ms of silence while sound played), " +
               $"{_toppedUp} late mixes made up by the device's thread; " +
               $"play to device {LatencyPercentile(0.5)} ms median, {LatencyPercentile(0.95)} ms at 95 %, {LatencyPercentile(1)} ms at worst ({_latencyCount} plays timed); " +
               $"mix peak {peakDb:F1} dBFS, limited by up to {reductionDb:F1} dB";
    }

    /// <summary>Milliseconds within which <paramref name="fraction"/> of the timed plays reached the device (read after the device has stopped).</summary>
    public int LatencyPercentile(double fraction)
    {
        int need = (int)Math.Ceiling(fraction * _latencyCount), seen = 0;
        for (int ms = 0; ms < LatencyBins; ms++)
            if ((seen += _latencyMs[ms]) >= need && seen > 0) return ms;
        return 0;
    }

    private void MixLoop()
    {
        try
        {
            while (_running)
            {
                long mixed = _mixed;
                bool behind = mixed - Volatile.Read(ref _taken) < LeadFrames;
                if (!_held && behind && InTime(mixed) && TryTakeMixer())
                {
                    try
                    {
                        // The device's thread may have mixed meanwhile.
                        if (_mixed == mixed) MixBlock(mixed);
                    }
                    finally { ReleaseMixer(); }
                }
                else _wake.WaitOne(2);
            }
        }
        catch (Exception e)
        {
            _failed = true;
            Log.Error($"Sound: the mixing thread stopped: {e}");
        }
    }

    // The mixing thread is late (not scheduled in time on a busy machine): the device's thread mixes
    // what is missing itself rather than play silence, waiting a moment if a block is being mixed.
    private long MakeUp(long taken, int want)
    {
        long deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * MakeUpWaitMs / 1000;
        var spin = new SpinWait();
        while (true)
        {
            long ready = Volatile.Read(ref _mixed) - taken;
            if (ready >= want || !InTime(taken + ready)) return ready;
            if (TryTakeMixer())
            {
                try
                {
                    while ((ready = _mixed - taken) < want) MixBlock(_mixed);
                    _toppedUp++;
                    return ready;
                }
                finally { ReleaseMixer(); }
            }
            if (Stopwatch.GetTimestamp() > deadline) return ready;
            spin.SpinOnce();
        }
    }

    private bool InTime(long mixed) => mixed < (_realTime.Elapsed.TotalSeconds + MaxSecondsAheadOfRealTime) * AudioOutput.SampleRate;

    // Whoever mixes (the mixing thread, or the device's thread topping up) holds this; the other
    // never waits for it.
    private bool TryTakeMixer() => Interlocked.CompareExchange(ref _mixing, 1, 0) == 0;
    private void ReleaseMixer() => Volatile.Write(ref _mixing, 0);

    private void MixBlock(long mixed)
    {
        _renderer.Render(_block, softClip: false);
        _limiter.Process(_block);
        var (peak, least) = _limiter.TakeFigures();
        if (peak > _peakIn) _peakIn = peak;
        if (least < _leastGain) _leastGain = least;
        _block.CopyTo(_ring.AsSpan((int)(mixed & RingMask) * 2));
        long stamp = _renderer.TakePlayStamp();
        if (stamp != 0 && Volatile.Read(ref _probeFrame) < 0)
        {
            _probeStamp = stamp;
            Volatile.Write(ref _probeFrame, mixed + MasterLimiter.DelayFrames);
        }
        Volatile.Write(ref _mixed, mixed + AudioMixerRenderer.BlockFrames);
    }

    /// <summary>Stops the mixing thread. The device must have stopped calling <see cref="Pull"/> first.</summary>
    public void Dispose()
    {
        if (!_running) return;
        _running = false;
        _wake.Set();
        _thread.Join(2000);
        _owner.DeviceFeedEnded(this);
    }
}

namespace Chiselwork.Engine;

/// <summary>
/// The last stage before a sound device: a look-ahead peak limiter with a soft knee that keeps every
/// sample at or below <see cref="Ceiling"/> without clipping. Both channels share one gain. The gain
/// for each sample is the least any sample in the look-ahead window asks for, released slowly and
/// then averaged over the window, so it has already come down when a peak arrives and no waveform is
/// flattened. Quiet passages (below the knee) pass unchanged, only delayed by <see cref="DelayFrames"/>.
/// Allocates nothing after construction; one thread at a time.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>Highest sample level let out: -1.5 dBFS, leaving room for a device's own resampling.</summary>
    public const float CeilingDb = -1.5f;
    /// <summary>Width of the soft knee around the ceiling, in dB: gain reduction starts half of it below.</summary>
    public const float KneeDb = 6f;
    /// <summary>Look-ahead in frames (about 2.9 ms): long enough for a smooth attack, short enough to go unheard.</summary>
    public const int LookAheadFrames = 128;
    /// <summary>Seconds for the gain to recover most of the way after a peak.</summary>
    public const float ReleaseSeconds = 0.12f;

    public static readonly float Ceiling = MathF.Pow(10f, CeilingDb / 20f);
    private static readonly float KneeStart = MathF.Pow(10f, (CeilingDb - KneeDb / 2f) / 20f);

    private readonly float _releaseCoefficient;
    // Delay line of the input (interleaved stereo) and the window's gains, both LookAheadFrames long.
    private readonly float[] _delay = new float[LookAheadFrames * 2];
    private readonly float[] _smoothed = new float[LookAheadFrames];
    // Sliding minimum of the asked-for gains over the window and the frame leaving it: a queue of
    // (frame, gain) with rising gains.
    private const int MinSpan = LookAheadFrames + 1;
    private readonly long[] _minFrames = new long[MinSpan];
    private readonly float[] _minGains = new float[MinSpan];
    private int _minHead, _minCount;
    private long _frame;
    private float _released = 1f;
    private double _smoothedSum = LookAheadFrames;

    public MasterLimiter(int sampleRate = AudioOutput.SampleRate)
    {
        _releaseCoefficient = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        Array.Fill(_smoothed, 1f);
    }

    /// <summary>Frames between a sample going in and coming out.</summary>
    public const int DelayFrames = LookAheadFrames;

    /// <summary>Highest input level seen since the last <see cref="TakeFigures"/>.</summary>
    public float InputPeak { get; private set; }
    /// <summary>Least gain applied since the last <see cref="TakeFigures"/> (1: the limiter did nothing).</summary>
    public float LeastGain { get; private set; } = 1f;

    /// <summary>Hands out the figures since the last call and starts them again.</summary>
    public (float InputPeak, float LeastGain) TakeFigures()
    {
        var figures = (InputPeak, LeastGain);
        InputPeak = 0f;
        LeastGain = 1f;
        return figures;
    }

    /// <summary>The gain that brings a peak of <paramref name="level"/> under the ceiling along the soft knee (1 below it).</summary>
    public static float GainFor(float level)
    {
        if (!(level > KneeStart)) return 1f;
        float over = 20f * MathF.Log10(level) - CeilingDb; // dB above the ceiling
        float reductionDb = over >= KneeDb / 2f ? over : (over + KneeDb / 2f) * (over + KneeDb / 2f) / (2f * KneeDb);
        return MathF.Pow(10f, -reductionDb / 20f);
    }

    /// <summary>Limits interleaved stereo frames in place (the output lags the input by <see cref="DelayFrames"/>).</summary>
    public void Process(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / 2;
        const int window = LookAheadFrames;
        for (int i = 0; i < frames; i++)
        {
            float l = interleavedStereo[i * 2], r = interleavedStereo[i * 2 + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float level = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (level > InputPeak) InputPeak = level;

            // The least gain asked for from the frame about to leave the delay line up to this one:
            // every gain averaged for that frame below is then at most what it asks for.
            float asked = GainFor(level);
            while (_minCount > 0 && _minGains[(_minHead + _minCount - 1) % MinSpan] >= asked) _minCount--;
            _minFrames[(_minHead + _minCount) % MinSpan] = _frame;
            _minGains[(_minHead + _minCount) % MinSpan] = asked;
            _minCount++;
            while (_minFrames[_minHead] < _frame - window) { _minHead = (_minHead + 1) % MinSpan; _minCount--; }
            float held = _minGains[_minHead];

            // Down at once, up slowly; then averaged over the window so the gain moves smoothly.
            _released = held < _released ? held : held + (_released - held) * _releaseCoefficient;
            int slot = (int)(_frame % window);
            _smoothedSum += _released - _smoothed[slot];
            _smoothed[slot] = _released;
            float gain = (float)(_smoothedSum / window);
            if (gain < LeastGain) LeastGain = gain;

            // Out goes the frame that came in one window ago.
            float outL = _delay[slot * 2] * gain, outR = _delay[slot * 2 + 1] * gain;
            _delay[slot * 2] = l;
            _delay[slot * 2 + 1] = r;
            interleavedStereo[i * 2] = Math.Clamp(outL, -Ceiling, Ceiling);
            interleavedStereo[i * 2 + 1] = Math.Clamp(outR, -Ceiling, Ceiling);
            _frame++;
        }
    }
}

/*
 * Turns the notes asked for by the music and effect recipes into samples summed into a
 * SynthBuffer, so voices can overlap freely. Each voice converts seconds to frames, then for each
 * frame reads a wave table or draws noise, shapes the value over time and passes it to
 * SynthBuffer.Add, which pans it and wraps or drops frames outside the buffer. The tables are
 * filled once by the static initialisers and only read afterwards, so voices share no changing
 * state except the caller's random generator, which the noise voices advance. Levels are relative:
 * callers normalize after the last voice.
 */
namespace Chiselwork.Game.Content;

/// <summary>
/// The instruments: each renders one note into a buffer at a start time. Oscillators read
/// band-limited one-cycle tables, so long notes stay cheap and free of aliasing.
/// </summary>
public static class SynthVoices
{
    private const int TABLE_SIZE = 2048;
    private static readonly float[] s_sine = BuildTable(1, k => 1f);
    /// <summary>A soft sawtooth: twelve harmonics rolled off a little faster than 1/k.</summary>
    private static readonly float[] s_softSaw = BuildTable(12, k => 1f / (k * MathF.Pow(k, 0.25f)));
    /// <summary>Odd harmonics only: a hollow, clarinet-like square.</summary>
    private static readonly float[] s_softSquare = BuildTable(11, k => k % 2 == 1 ? 1f / k : 0f);

    /// <summary>
    /// Sums sine harmonics from 1 upwards and divides by the peak, so tables of different shapes
    /// play equally loud at the same amp. At least one weight must be non-zero, because the peak is
    /// the divisor.
    /// </summary>
    private static float[] BuildTable(int harmonics, Func<int, float> weight)
    {
        var table = new float[TABLE_SIZE + 1];
        float max = 0f;
        for (int i = 0; i < TABLE_SIZE; i++)
        {
            float x = i / (float)TABLE_SIZE * MathF.PI * 2f, v = 0f;
            for (int k = 1; k <= harmonics; k++) v += weight(k) * MathF.Sin(k * x);
            table[i] = v;
            max = MathF.Max(max, MathF.Abs(v));
        }
        for (int i = 0; i < TABLE_SIZE; i++) table[i] /= max;
        // The extra last entry repeats the first, so Read can interpolate from index 2047 to its
        // neighbour without a wrap test.
        table[TABLE_SIZE] = table[0];
        return table;
    }

    /// <summary>
    /// Phase counts cycles, not radians, and only its fraction matters: 1.25 becomes 0.25, index
    /// 512, the crest of the sine. Taking the floor also maps -0.25 to 0.75, which Bell needs when
    /// its modulation pushes the phase below zero.
    /// </summary>
    private static float Read(float[] table, float phase)
    {
        float x = (phase - MathF.Floor(phase)) * TABLE_SIZE;
        int i = (int)x;
        return table[i] + (table[i + 1] - table[i]) * (x - i);
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Attack then exponential decay, with a short release to zero at the note's end.</summary>
    private static float Envelope(float t, float duration, float attack, float decay, float release = 0.03f)
    {
        // Decay is a time constant in seconds: the level falls to about 37% for each decay that
        // passes after the attack.
        float env = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
        float left = duration - t;
        // The release scales whatever the decay has left, so with 0.03 s of release the gain is
        // halved 0.015 s before the end. The clamp stops a time past the end from flipping the
        // sign.
        if (left < release) env *= MathF.Max(0f, left / release);
        return env;
    }

    /// <summary>A two-operator FM bell: bright at the strike, mellowing as it rings.</summary>
    public static void Bell(SynthBuffer buf, float start, float freq, float duration, float amp, float pan = 0f, float ratio = 3.5f, float brightness = 2.2f)
    {
        // Both values truncate to whole frames, so a duration shorter than one frame writes
        // nothing.
        int s0 = (int)(start * SynthBuffer.SAMPLE_RATE), n = (int)(duration * SynthBuffer.SAMPLE_RATE);
        float step = freq / SynthBuffer.SAMPLE_RATE;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE;
            // The modulation depth sets the brightness and fades on its own clock, to about 5%
            // after half a second whatever the note's length.
            float index = brightness * MathF.Exp(-t * 6f);
            float mod = index * Read(s_sine, i * step * ratio);
            // The modulator is in radians while Read takes cycles, hence the division by 2π. The
            // default brightness of 2.2 shifts the phase by at most 0.35 of a cycle.
            float v = Read(s_sine, i * step + mod / (2f * MathF.PI));
            buf.Add(s0 + i, v * amp * Envelope(t, duration, 0.003f, duration * 0.35f), pan);
        }
    }

    /// <summary>A mallet on wood: the fundamental and a quickly fading fourth partial.</summary>
    public static void Marimba(SynthBuffer buf, float start, float freq, float duration, float amp, float pan = 0f)
    {
        int s0 = (int)(start * SynthBuffer.SAMPLE_RATE), n = (int)(duration * SynthBuffer.SAMPLE_RATE);
        float step = freq / SynthBuffer.SAMPLE_RATE;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE;
            // The partials sit off whole multiples of the pitch, and the highest fades twice as
            // fast as the middle one, leaving a nearly pure tone after about 0.1 s.
            float v = Read(s_sine, i * step) + 0.35f * MathF.Exp(-t * 30f) * Read(s_sine, i * step * 3.93f) + 0.1f * MathF.Exp(-t * 60f) * Read(s_sine, i * step * 9.2f);
            buf.Add(s0 + i, v * amp * Envelope(t, duration, 0.002f, 0.28f), pan);
        }
    }

    /// <summary>A warm pad: two detuned soft saws, a slow swell and a gentle low-pass.</summary>
    public static void Pad(SynthBuffer buf, float start, float freq, float duration, float amp, float pan = 0f)
    {
        int s0 = (int)(start * SynthBuffer.SAMPLE_RATE), n = (int)(duration * SynthBuffer.SAMPLE_RATE);
        // The saws lie 0.3% above and below the pitch, so they beat slowly against each other:
        // about 1.3 times a second at 220 Hz.
        float stepA = freq * 1.003f / SynthBuffer.SAMPLE_RATE, stepB = freq * 0.997f / SynthBuffer.SAMPLE_RATE;
        // One-pole low-pass coefficient for a cutoff of three times the pitch; the 2400 Hz cap
        // takes over from 800 Hz upwards and keeps high pads soft.
        float lp = 0f, coef = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(freq * 3f, 2400f) / SynthBuffer.SAMPLE_RATE);
        // Each ramp takes at most 30% of the note, so a short pad still reaches full level: 0.9 s
        // gets 0.27 s each way, while 2.4 s gets the full 0.35 and 0.4.
        float attack = MathF.Min(0.35f, duration * 0.3f), release = MathF.Min(0.4f, duration * 0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE;
            float raw = 0.5f * (Read(s_softSaw, i * stepA) + Read(s_softSaw, i * stepB + 0.31f));
            lp += (raw - lp) * coef;
            float env = MathF.Min(1f, t / attack) * MathF.Min(1f, (duration - t) / release);
            buf.Add(s0 + i, lp * amp * env, pan);
        }
    }

    /// <summary>A round plucked bass.</summary>
    public static void Bass(SynthBuffer buf, float start, float freq, float duration, float amp)
    {
        int s0 = (int)(start * SynthBuffer.SAMPLE_RATE), n = (int)(duration * SynthBuffer.SAMPLE_RATE);
        float step = freq / SynthBuffer.SAMPLE_RATE;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE;
            // The saw supplies the pluck and dies away, leaving the sine to carry the note. Both
            // read the same phase, so they start together at zero.
            float v = Read(s_sine, i * step) + 0.25f * MathF.Exp(-t * 8f) * Read(s_softSaw, i * step);
            buf.Add(s0 + i, v * amp * Envelope(t, duration, 0.006f, 0.45f, 0.05f));
        }
    }

    /// <summary>A reedy lead with a little vibrato, for tunes.</summary>
    public static void Lead(SynthBuffer buf, float start, float freq, float duration, float amp, float pan = 0f)
    {
        int s0 = (int)(start * SynthBuffer.SAMPLE_RATE), n = (int)(duration * SynthBuffer.SAMPLE_RATE);
        float phase = 0f, lp = 0f, coef = 1f - MathF.Exp(-2f * MathF.PI * 2600f / SynthBuffer.SAMPLE_RATE);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE;
            // The vibrato swings the pitch by 0.4% and grows over the first third of a second, so
            // the note starts in tune.
            float vibrato = 1f + 0.004f * MathF.Sin(2f * MathF.PI * 5.2f * t) * MathF.Min(1f, t * 3f);
            // The phase is accumulated because the frequency changes; multiplying the frame number
            // by a varying step would make the wave jump.
            phase += freq * vibrato / SynthBuffer.SAMPLE_RATE;
            float raw = 0.6f * Read(s_softSquare, phase) + 0.4f * Read(s_sine, phase);
            lp += (raw - lp) * coef;
            buf.Add(s0 + i, lp * amp * Envelope(t, duration, 0.02f, 0.9f, 0.06f), pan);
        }
    }

    /// <summary>A brassy stab for fanfares: saw with a filter that opens at the attack.</summary>
    public static void Brass(SynthBuffer buf, float start, float freq, float duration, float amp, float pan = 0f)
    {
        int s0 = (int)(start * SynthBuffer.SAMPLE_RATE), n = (int)(duration * SynthBuffer.SAMPLE_RATE);
        float step = freq / SynthBuffer.SAMPLE_RATE, lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE;
            // The cutoff starts at seven times the pitch and closes towards twice the pitch, so
            // the coefficient must be worked out again for each frame.
            float cutoff = freq * (2f + 5f * MathF.Exp(-t * 7f));
            float coef = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoff, 9000f) / SynthBuffer.SAMPLE_RATE);
            lp += (Read(s_softSaw, i * step) - lp) * coef;
            buf.Add(s0 + i, lp * amp * Envelope(t, duration, 0.015f, duration * 0.8f, 0.08f), pan);
        }
    }

    /// <summary>A soft kick: a sine falling from 110 to 45 Hz.</summary>
    public static void Kick(SynthBuffer buf, float start, float amp)
    {
        int s0 = (int)(start * SynthBuffer.SAMPLE_RATE), n = (int)(0.28f * SynthBuffer.SAMPLE_RATE);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE;
            // The pitch drop is quick: after 0.1 s the sine is already near 48 Hz.
            phase += (45f + 65f * MathF.Exp(-t * 30f)) / SynthBuffer.SAMPLE_RATE;
            buf.Add(s0 + i, Read(s_sine, phase) * amp * Envelope(t, 0.28f, 0.002f, 0.09f));
        }
    }

    /// <summary>A shaker tick: high-passed noise.</summary>
    public static void Shaker(SynthBuffer buf, float start, float amp, float pan, ref ContentRandom rng)
    {
        // One random value is drawn per frame, even for frames the buffer drops. Changing this
        // length shifts later draws from the same generator, which in MusicComposer.Main would
        // also change the tune.
        int s0 = (int)(start * SynthBuffer.SAMPLE_RATE), n = (int)(0.06f * SynthBuffer.SAMPLE_RATE);
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE;
            float x = rng.Signed();
            // Subtracting the previous value cancels slow movement and keeps the fast, which is
            // the high-pass.
            float hp = x - prev; prev = x;
            buf.Add(s0 + i, hp * amp * Envelope(t, 0.06f, 0.004f, 0.018f, 0.01f), pan);
        }
    }

    /// <summary>Low-passed noise with a decay: grit, dust, crumble.</summary>
    public static void NoiseBurst(SynthBuffer buf, float start, float duration, float amp, float cutoff, float decay, ref ContentRandom rng, float pan = 0f)
    {
        int s0 = (int)(start * SynthBuffer.SAMPLE_RATE), n = (int)(duration * SynthBuffer.SAMPLE_RATE);
        float lp = 0f, lp2 = 0f, coef = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SynthBuffer.SAMPLE_RATE);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE;
            lp += (rng.Signed() - lp) * coef;
            // A second identical stage steepens the roll-off. The lower the cutoff, the more level
            // is lost, so amp is not the peak that comes out.
            lp2 += (lp - lp2) * coef;
            buf.Add(s0 + i, lp2 * amp * Envelope(t, duration, 0.002f, decay, 0.01f), pan);
        }
    }

    /// <summary>Struck metal: inharmonic partials that fade at different rates; <paramref name="ring"/> above 1 rings longer.</summary>
    public static void Metal(SynthBuffer buf, float start, float freq, float duration, float amp, float pan = 0f, float ring = 1f)
    {
        // Ring divides the decay rates and must not be zero: 1.5 slows the fundamental's rate from
        // 18 to 12 per second.
        float fade = 1f / ring;
        int s0 = (int)(start * SynthBuffer.SAMPLE_RATE), n = (int)(duration * SynthBuffer.SAMPLE_RATE);
        float step = freq / SynthBuffer.SAMPLE_RATE;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE;
            // Higher partials fade faster, so the strike is bright and the tail settles on the
            // fundamental.
            float v = Read(s_sine, i * step) * MathF.Exp(-t * 18f * fade)
                + 0.6f * Read(s_sine, i * step * 2.76f) * MathF.Exp(-t * 30f * fade)
                + 0.35f * Read(s_sine, i * step * 5.4f) * MathF.Exp(-t * 45f * fade)
                + 0.2f * Read(s_sine, i * step * 8.93f) * MathF.Exp(-t * 70f * fade);
            // The partials carry their own decay, so only the edges are shaped here: a rise of 0.8
            // ms, about 35 frames, for a hard strike, and a 10 ms ramp down at the end.
            float left = duration - t;
            buf.Add(s0 + i, v * amp * MathF.Min(1f, t / 0.0008f) * MathF.Min(1f, left / 0.01f), pan);
        }
    }

    /// <summary>A sine whose pitch glides from one frequency to another: blips and swoops.</summary>
    public static void Glide(SynthBuffer buf, float start, float fromFreq, float toFreq, float duration, float amp, float squareMix = 0f)
    {
        int s0 = (int)(start * SynthBuffer.SAMPLE_RATE), n = (int)(duration * SynthBuffer.SAMPLE_RATE);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE, k = t / duration;
            // The glide is linear in hertz: 400 to 1200 passes 800 at half time. The phase is
            // accumulated so that the wave stays continuous.
            phase += (fromFreq + (toFreq - fromFreq) * k) / SynthBuffer.SAMPLE_RATE;
            float v = (1f - squareMix) * Read(s_sine, phase) + squareMix * Read(s_softSquare, phase);
            // The release shrinks with short blips, so a 0.05 s glide fades over 0.015 s rather
            // than 0.02.
            buf.Add(s0 + i, v * amp * Envelope(t, duration, 0.003f, duration * 0.5f, MathF.Min(0.02f, duration * 0.3f)));
        }
    }
}

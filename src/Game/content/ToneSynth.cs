namespace Chiselwork.Game.Content;

/// <summary>Small deterministic synthesizers for the placeholder sounds: blips, arpeggios, chips, thuds, a rub loop and a music loop.</summary>
public static class ToneSynth
{
    /// <summary>A sine blip with a quick attack and an exponential decay.</summary>
    public static AudioClip Blip(string name, int rate, float hz, float seconds, float amplitude = 0.7f)
    {
        var data = new float[Math.Max(1, (int)(seconds * rate))];
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)rate;
            data[i] = amplitude * Envelope(t, seconds) * MathF.Sin(2f * MathF.PI * hz * t);
        }
        return AudioClip.Create(name, data, 1, rate);
    }

    /// <summary>Notes one after another, each ringing until the end.</summary>
    public static AudioClip Arpeggio(string name, int rate, float[] notes, float noteSpacing, float tail, float amplitude = 0.5f)
    {
        float seconds = noteSpacing * (notes.Length - 1) + tail;
        var data = new float[(int)(seconds * rate)];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * noteSpacing * rate);
            float ring = seconds - n * noteSpacing;
            for (int i = start; i < data.Length; i++)
            {
                float t = (i - start) / (float)rate;
                float tone = MathF.Sin(2f * MathF.PI * notes[n] * t) + 0.25f * MathF.Sin(4f * MathF.PI * notes[n] * t);
                data[i] += amplitude / notes.Length * 1.6f * Envelope(t, ring) * tone;
            }
        }
        return AudioClip.Create(name, data, 1, rate);
    }

    /// <summary>A stone chip: a very short noise burst with a bright ping.</summary>
    public static AudioClip Chip(string name, int rate, float pingHz, uint seed)
    {
        const float seconds = 0.12f;
        var data = new float[(int)(seconds * rate)];
        uint s = seed;
        float lp = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)rate;
            float noise = Noise(ref s);
            lp += 0.6f * (noise - lp);
            float burst = (noise - lp) * MathF.Exp(-t * 70f);
            float ping = MathF.Sin(2f * MathF.PI * pingHz * t) * MathF.Exp(-t * 45f);
            data[i] = 0.6f * burst + 0.35f * ping;
        }
        return AudioClip.Create(name, data, 1, rate);
    }

    /// <summary>A falling stone: a low thump sliding down in pitch under dull rumble.</summary>
    public static AudioClip Thud(string name, int rate, float startHz, uint seed)
    {
        const float seconds = 0.35f;
        var data = new float[(int)(seconds * rate)];
        uint s = seed;
        float lp = 0f, phase = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)rate;
            float hz = startHz * (1f - 0.5f * t / seconds);
            phase += 2f * MathF.PI * hz / rate;
            lp += 0.08f * (Noise(ref s) - lp);
            data[i] = (0.7f * MathF.Sin(phase) + 1.8f * lp) * MathF.Exp(-t * 12f) * Attack(t);
        }
        return AudioClip.Create(name, data, 1, rate);
    }

    /// <summary>A soft cloth rub for looping: band-limited noise swelling twice a second, seamless at the loop point.</summary>
    public static AudioClip Rub(string name, int rate, uint seed)
    {
        int frames = rate; // one second
        var data = new float[frames];
        uint s = seed;
        float lp1 = 0f, lp2 = 0f;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)rate;
            lp1 += 0.25f * (Noise(ref s) - lp1);
            lp2 += 0.05f * (lp1 - lp2);
            float swell = 0.55f + 0.45f * MathF.Sin(2f * MathF.PI * 2f * t);
            data[i] = 1.6f * (lp1 - lp2) * swell;
        }
        // Cross-fade the ends so the loop has no click.
        int fade = rate / 50;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            float head = data[i], tail = data[frames - fade + i];
            data[frames - fade + i] = tail * (1f - k) + head * k;
        }
        return AudioClip.Create(name, data, 1, rate);
    }

    /// <summary>A gentle looping tune: a plucked melody on the given scale steps over a bass, four times through.</summary>
    public static AudioClip MusicLoop(string name, int rate, float bpm, int[] melodySemitones, float rootHz)
    {
        float beat = 60f / bpm;
        int beats = melodySemitones.Length * 4;
        int frames = (int)(beats * beat * rate);
        var data = new float[frames];
        int[] bassSteps = { 0, -5, -3, -7 };
        for (int b = 0; b < beats; b++)
        {
            int bar = b / melodySemitones.Length;
            int transpose = bar % 2 == 1 ? 2 : 0;
            float hz = rootHz * MathF.Pow(2f, (melodySemitones[b % melodySemitones.Length] + transpose) / 12f);
            AddNote(data, rate, (int)(b * beat * rate), beat * 0.95f, hz, 0.22f);
            if (b % 2 == 0)
            {
                float bass = rootHz * 0.5f * MathF.Pow(2f, bassSteps[(b / 2) % bassSteps.Length] / 12f);
                AddNote(data, rate, (int)(b * beat * rate), beat * 1.9f, bass, 0.18f);
            }
        }
        // Fade the last moment so the loop seam is quiet.
        int fade = rate / 40;
        for (int i = 0; i < fade; i++) data[frames - 1 - i] *= i / (float)fade;
        return AudioClip.Create(name, data, 1, rate);
    }

    private static void AddNote(float[] data, int rate, int start, float seconds, float hz, float amplitude)
    {
        int n = Math.Min(data.Length - start, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float tone = MathF.Sin(2f * MathF.PI * hz * t) + 0.3f * MathF.Sin(4f * MathF.PI * hz * t) + 0.1f * MathF.Sin(6f * MathF.PI * hz * t);
            data[start + i] += amplitude * Envelope(t, seconds) * tone;
        }
    }

    // 5 ms attack, then a decay that reaches silence at the end.
    private static float Envelope(float t, float length)
    {
        float decay = MathF.Exp(-4f * t / MathF.Max(0.001f, length));
        float release = Mathf.Clamp01((length - t) / 0.01f);
        return Attack(t) * decay * release;
    }

    private static float Attack(float t) => Mathf.Clamp01(t / 0.005f);

    private static float Noise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) * (2f / 16777216f) - 1f;
    }
}

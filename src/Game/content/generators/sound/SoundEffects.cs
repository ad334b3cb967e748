namespace Chiselwork.Game.Content;

/// <summary>The game's sound effects, each from a fixed seed.</summary>
public static class SoundEffects
{
    public const int CHISEL_VARIANTS = 14;
    public const int ROCK_FALL_VARIANTS = 4;

    private static float Note(float midi) => SynthVoices.Midi(midi);

    /// <summary>
    /// Steel on stone: a bright ring over a short gritty knock. The variants are what keeps a run of
    /// hits from sounding like one sample on repeat: each has its own pitch (spread over an octave in
    /// a shuffled order, so neighbouring variants are far apart), its own ring length, grit and knock,
    /// and its own stereo width (the ring split into two slightly detuned halves panned apart).
    /// </summary>
    public static SynthClip ChiselClink(int variant)
    {
        var rng = new ContentRandom(1000UL + (ulong)variant);
        var buf = new SynthBuffer(0.32f, true, false);
        // 5 is coprime with the variant count, so the steps visit every pitch once.
        float step = (variant * 5 % CHISEL_VARIANTS) / (float)CHISEL_VARIANTS;
        float freq = 1750f * MathF.Pow(2f, step) + rng.Range(-40f, 40f);
        float ring = rng.Range(0.7f, 1.5f);
        float width = 0.1f + 0.6f * ((variant * 3 % CHISEL_VARIANTS) / (float)(CHISEL_VARIANTS - 1));
        float detune = 1f + 0.004f * width;
        SynthVoices.Metal(buf, 0f, freq, 0.3f, 0.3f, -width, ring);
        SynthVoices.Metal(buf, 0.0004f * width, freq * detune, 0.3f, 0.3f, width, ring);
        SynthVoices.NoiseBurst(buf, 0f, 0.06f, rng.Range(0.6f, 1.1f), rng.Range(2500f, 6000f), rng.Range(0.008f, 0.016f), ref rng, rng.Signed() * 0.2f);
        SynthVoices.Glide(buf, 0f, rng.Range(260f, 420f), rng.Range(150f, 210f), rng.Range(0.05f, 0.09f), rng.Range(0.25f, 0.45f));
        buf.FadeEnds(0.0005f, 0.02f);
        buf.Normalize(0.8f);
        return buf.ToClip($"ChiselClink{variant + 1}");
    }

    /// <summary>A piece tumbling away: a thud and a spill of crumbs that thins out.</summary>
    public static SynthClip RockFall(int variant)
    {
        var rng = new ContentRandom(2000UL + (ulong)variant);
        float length = 0.8f + 0.12f * variant;
        var buf = new SynthBuffer(length, false, false);
        SynthVoices.Glide(buf, 0f, 120f - 10f * variant, 55f, 0.22f, 0.8f);
        SynthVoices.NoiseBurst(buf, 0f, 0.18f, 1.4f, 900f, 0.06f, ref rng);
        int grains = 9 + 2 * variant;
        for (int g = 0; g < grains; g++)
        {
            float t = 0.03f + (length - 0.15f) * MathF.Pow(rng.Value(), 1.6f);
            float level = 0.9f * (1f - t / length);
            SynthVoices.NoiseBurst(buf, t, 0.07f, level, rng.Range(1200f, 3200f), 0.015f, ref rng, rng.Signed() * 0.3f);
        }
        buf.FadeEnds(0.001f, 0.05f);
        buf.Normalize(0.75f);
        return buf.ToClip($"RockFall{variant + 1}");
    }

    /// <summary>
    /// A cloth rubbing to and fro, 1.5 s and made to loop: filtered noise swelling four times a
    /// second; the tail is cross-faded into the head so the loop point cannot be heard.
    /// </summary>
    public static SynthClip Wipe()
    {
        const float LENGTH = 1.5f, FADE = 0.25f;
        var rng = new ContentRandom(3000UL);
        int frames = (int)(LENGTH * SynthBuffer.SAMPLE_RATE), fade = (int)(FADE * SynthBuffer.SAMPLE_RATE);
        var raw = new float[frames + fade];
        float lp = 0f, lp2 = 0f, prev = 0f;
        float coef = 1f - MathF.Exp(-2f * MathF.PI * 2200f / SynthBuffer.SAMPLE_RATE);
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)SynthBuffer.SAMPLE_RATE;
            lp += (rng.Signed() - lp) * coef;
            lp2 += (lp - lp2) * coef;
            float band = lp2 - prev * 0.85f; prev = lp2;
            // Four strokes a second: a whole number of strokes per loop keeps the rhythm seamless.
            float stroke = 0.35f + 0.65f * MathF.Pow(0.5f - 0.5f * MathF.Cos(2f * MathF.PI * 4f * t), 1.5f);
            raw[i] = band * stroke;
        }
        var buf = new SynthBuffer(LENGTH, false, true);
        for (int i = 0; i < frames; i++) buf.m_left[i] = raw[i];
        for (int i = 0; i < fade; i++)
        {
            // Equal-power cross-fade: the head fades in while the overhanging tail fades out.
            float k = i / (float)fade;
            buf.m_left[i] = raw[i] * MathF.Sin(k * MathF.PI * 0.5f) + raw[frames + i] * MathF.Cos(k * MathF.PI * 0.5f);
        }
        buf.Normalize(0.5f);
        return buf.ToClip("Wipe");
    }

    /// <summary>The level-complete fanfare: a brass arpeggio up to a ringing major chord, with sparkle.</summary>
    public static SynthClip Win()
    {
        var rng = new ContentRandom(4000UL);
        var buf = new SynthBuffer(2.6f, true, false);
        float[] run = { 60, 64, 67, 72 };
        for (int i = 0; i < run.Length; i++) SynthVoices.Brass(buf, i * 0.11f, Note(run[i]), 0.2f, 0.3f, -0.2f + 0.13f * i);
        foreach (float n in new float[] { 60, 64, 67, 72, 76 }) SynthVoices.Brass(buf, 0.45f, Note(n), 1.6f, 0.16f, (n - 67f) / 20f);
        SynthVoices.Bass(buf, 0.45f, Note(36), 1.5f, 0.45f);
        for (int i = 0; i < 10; i++)
            SynthVoices.Bell(buf, 0.45f + i * 0.09f + rng.Range(0f, 0.03f), Note(84 + (i * 7 % 12)), 0.7f, 0.08f, rng.Signed() * 0.8f);
        SynthVoices.Kick(buf, 0.45f, 0.5f);
        buf.Echo(0.18f, 0.3f, 0.35f);
        buf.FadeEnds(0.002f, 0.3f);
        buf.Normalize(0.85f);
        return buf.ToClip("WinSound");
    }

    public const int STAR_LAND_VARIANTS = 3;

    /// <summary>A star landing on the level-complete screen: a soft thump under a bright two-note chime, a major third or fifth higher for the later stars.</summary>
    public static SynthClip StarLand(int variant)
    {
        var rng = new ContentRandom(9000UL + (ulong)variant);
        float step = variant switch { 0 => 0f, 1 => 4f, _ => 7f };
        var buf = new SynthBuffer(0.7f, true, false);
        SynthVoices.Kick(buf, 0f, 0.35f);
        SynthVoices.NoiseBurst(buf, 0f, 0.05f, 0.25f, 2500f, 0.012f, ref rng);
        SynthVoices.Bell(buf, 0.01f, Note(84 + step), 0.6f, 0.4f, -0.25f, 2f, 1.6f);
        SynthVoices.Bell(buf, 0.06f, Note(91 + step), 0.55f, 0.3f, 0.25f, 2f, 1.4f);
        buf.FadeEnds(0.001f, 0.12f);
        buf.Normalize(0.7f);
        return buf.ToClip($"StarLand{variant + 1}");
    }

    public static SynthClip ButtonPositive()
    {
        var buf = new SynthBuffer(0.22f, false, false);
        SynthVoices.Bell(buf, 0f, Note(76), 0.12f, 0.5f, 0f, 2f, 1f);
        SynthVoices.Bell(buf, 0.07f, Note(83), 0.15f, 0.55f, 0f, 2f, 1f);
        buf.FadeEnds();
        buf.Normalize(0.6f);
        return buf.ToClip("ButtonPositive");
    }

    public static SynthClip ButtonNegative()
    {
        var buf = new SynthBuffer(0.24f, false, false);
        SynthVoices.Glide(buf, 0f, Note(69), Note(66), 0.1f, 0.5f, 0.4f);
        SynthVoices.Glide(buf, 0.09f, Note(62), Note(60), 0.15f, 0.5f, 0.4f);
        buf.FadeEnds();
        buf.Normalize(0.55f);
        return buf.ToClip("ButtonNegative");
    }

    /// <summary>The quiet click every pressed control makes.</summary>
    public static SynthClip AutoButton()
    {
        var rng = new ContentRandom(5000UL);
        var buf = new SynthBuffer(0.05f, false, false);
        SynthVoices.Glide(buf, 0f, 1900f, 1300f, 0.035f, 0.6f);
        SynthVoices.NoiseBurst(buf, 0f, 0.012f, 0.5f, 6000f, 0.003f, ref rng);
        buf.FadeEnds(0.0005f, 0.01f);
        buf.Normalize(0.45f);
        return buf.ToClip("AutoButton");
    }

    public static SynthClip Upgrade()
    {
        var buf = new SynthBuffer(0.75f, false, false);
        float[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++) SynthVoices.Bell(buf, i * 0.07f, Note(notes[i]), 0.5f, 0.4f);
        SynthVoices.Glide(buf, 0f, 400f, 1200f, 0.25f, 0.15f);
        buf.FadeEnds(0.001f, 0.1f);
        buf.Normalize(0.65f);
        return buf.ToClip("UpgradeButton");
    }

    /// <summary>One syllable of the text writer's chatter.</summary>
    public static SynthClip Talk()
    {
        var buf = new SynthBuffer(0.07f, false, false);
        SynthVoices.Glide(buf, 0f, 560f, 640f, 0.065f, 0.5f, 0.6f);
        buf.FadeEnds(0.002f, 0.02f);
        buf.Normalize(0.4f);
        return buf.ToClip("Talk");
    }

    public static SynthClip NewRecord()
    {
        var buf = new SynthBuffer(1.4f, true, false);
        float[] notes = { 67, 71, 74, 79, 83 };
        for (int i = 0; i < notes.Length; i++) SynthVoices.Marimba(buf, i * 0.08f, Note(notes[i]), 0.4f, 0.4f, -0.4f + 0.2f * i);
        foreach (float n in new float[] { 67, 71, 74, 79 }) SynthVoices.Pad(buf, 0.4f, Note(n), 0.9f, 0.12f);
        SynthVoices.Bell(buf, 0.4f, Note(91), 0.9f, 0.2f, 0.3f);
        buf.Echo(0.15f, 0.3f, 0.3f);
        buf.FadeEnds(0.002f, 0.15f);
        buf.Normalize(0.8f);
        return buf.ToClip("NewRecord");
    }

    public static SynthClip PrizeBoxCoins()
    {
        var rng = new ContentRandom(6000UL);
        var buf = new SynthBuffer(0.9f, true, false);
        for (int i = 0; i < 4; i++)
        {
            float t = i * 0.13f + rng.Range(0f, 0.03f), pan = rng.Signed() * 0.6f;
            SynthVoices.Bell(buf, t, Note(83), 0.08f, 0.35f, pan, 1f, 0.6f);
            SynthVoices.Bell(buf, t + 0.06f, Note(88), 0.35f, 0.35f, pan, 1f, 0.6f);
        }
        buf.FadeEnds(0.001f, 0.1f);
        buf.Normalize(0.7f);
        return buf.ToClip("PrizeBoxCoins");
    }

    public static SynthClip PrizeBoxTopReward()
    {
        var rng = new ContentRandom(7000UL);
        var buf = new SynthBuffer(1.8f, true, false);
        for (int i = 0; i < 12; i++)
            SynthVoices.Bell(buf, i * 0.05f, Note(72 + new[] { 0, 4, 7, 12, 16, 19 }[i % 6] + 12 * (i / 6)), 0.6f, 0.2f, rng.Signed() * 0.7f);
        foreach (float n in new float[] { 60, 67, 72, 76, 79 }) SynthVoices.Pad(buf, 0.6f, Note(n), 1.1f, 0.12f, (n - 70f) / 20f);
        SynthVoices.Bass(buf, 0.6f, Note(36), 1.1f, 0.4f);
        buf.Echo(0.2f, 0.35f, 0.3f);
        buf.FadeEnds(0.002f, 0.25f);
        buf.Normalize(0.8f);
        return buf.ToClip("PrizeBoxTopReward");
    }

    public static SynthClip PrizeBoxKeyUnlocked()
    {
        var rng = new ContentRandom(8000UL);
        var buf = new SynthBuffer(0.8f, false, false);
        SynthVoices.Metal(buf, 0f, 3100f, 0.12f, 0.3f);
        SynthVoices.Metal(buf, 0.06f, 3500f, 0.12f, 0.25f);
        SynthVoices.NoiseBurst(buf, 0.16f, 0.04f, 0.6f, 4000f, 0.01f, ref rng);
        SynthVoices.Glide(buf, 0.16f, 300f, 200f, 0.05f, 0.4f);
        SynthVoices.Bell(buf, 0.24f, Note(79), 0.5f, 0.35f);
        SynthVoices.Bell(buf, 0.32f, Note(86), 0.45f, 0.3f);
        buf.FadeEnds(0.001f, 0.1f);
        buf.Normalize(0.7f);
        return buf.ToClip("PrizeBoxKeyUnlocked");
    }
}

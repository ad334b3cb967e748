using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Audio;

public class MasterLimiterTests
{
    private static float[] Tone(float amplitude, int frames, float hz = 220f, int silentLead = 0)
    {
        var s = new float[(silentLead + frames) * 2];
        for (int i = 0; i < frames; i++)
        {
            float v = amplitude * MathF.Sin(2f * MathF.PI * hz * i / AudioOutput.SampleRate);
            s[(silentLead + i) * 2] = v;
            s[(silentLead + i) * 2 + 1] = -0.5f * v;
        }
        return s;
    }

    // Runs of three or more samples at one magnitude above 0.5, as a clipped or hard-limited waveform has.
    private static int FlatTops(float[] s)
    {
        int flat = 0;
        for (int ch = 0; ch < 2; ch++)
        {
            int run = 1;
            for (int i = 1; i < s.Length / 2; i++)
            {
                float x = MathF.Abs(s[i * 2 + ch]), y = MathF.Abs(s[i * 2 - 2 + ch]);
                if (x > 0.5f && x == y) run++;
                else { if (run >= 3) flat++; run = 1; }
            }
        }
        return flat;
    }

    [Theory]
    [InlineData("a sudden hit 12 dB over", 4f, 0.05f, 220f)]
    [InlineData("a long loud tone", 2f, 1f, 440f)]
    [InlineData("a deep hum just over the ceiling", 1.1f, 0.5f, 60f)]
    public void Loud_sound_stays_under_the_ceiling_without_flat_tops_and_stays_loud(string _, float amplitude, float seconds, float hz)
    {
        var limiter = new MasterLimiter();
        int frames = (int)(seconds * AudioOutput.SampleRate);
        var s = Tone(amplitude, frames, hz, silentLead: 1000);
        // In device-sized pieces, as the feed hands it over.
        for (int at = 0; at < s.Length; at += 512) limiter.Process(s.AsSpan(at, Math.Min(512, s.Length - at)));

        float peak = s.Max(MathF.Abs);
        Assert.True(peak <= MasterLimiter.Ceiling, $"peak {peak} over the ceiling {MasterLimiter.Ceiling}");
        Assert.True(peak >= 0.8f * MasterLimiter.Ceiling, $"peak {peak}: limited far more than needed");
        Assert.Equal(0, FlatTops(s));
    }

    [Fact]
    public void Quiet_sound_passes_unchanged_one_look_ahead_later()
    {
        var limiter = new MasterLimiter();
        var input = Tone(0.5f, 5000);
        var s = (float[])input.Clone();
        limiter.Process(s);
        for (int i = 0; i < MasterLimiter.DelayFrames * 2; i++) Assert.Equal(0f, s[i]);
        for (int i = MasterLimiter.DelayFrames * 2; i < s.Length; i++) Assert.Equal(input[i - MasterLimiter.DelayFrames * 2], s[i]);
    }

    [Fact]
    public void After_a_hit_the_gain_comes_back_and_broken_samples_become_silence()
    {
        var limiter = new MasterLimiter();
        var hit = Tone(4f, 2000);
        limiter.Process(hit);
        var after = Tone(0.3f, AudioOutput.SampleRate); // a second of quiet sound
        limiter.Process(after);
        Assert.Equal(0.3f, after.Skip(after.Length / 2).Max(MathF.Abs), 3);

        var broken = new[] { float.NaN, float.PositiveInfinity, 0.1f, -0.1f };
        var tail = new float[MasterLimiter.DelayFrames * 2];
        limiter.Process(broken);
        limiter.Process(tail);
        Assert.All(tail, v => Assert.True(float.IsFinite(v)));
        Assert.Equal(0f, tail[^4]);
        Assert.Equal(0f, tail[^3]);
    }
}

/*
 * Checks the synthesised sounds by their samples: length, loudness, quiet ends, loop seams and
 * repeatability. Lengths gives the clip theory one row per sound, and that theory walks through
 * the variants of each. LoopSeam judges the looping clips, and is itself tried on a wave cut at a
 * bad place, so that its null can be relied on as a pass.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Content;

public class SoundSynthTests
{
    /// <summary>Each sound with the length range its use needs, in seconds.</summary>
    public static TheoryData<SoundId, float, float> Lengths() => new()
    {
        { SoundId.ChiselClink, 0.1f, 0.5f },       // many per second while chiselling
        { SoundId.RockFall, 0.4f, 1.5f },
        { SoundId.Wipe, 1f, 3f },                  // looped under polishing
        { SoundId.Win, 1.5f, 4f },
        { SoundId.ButtonPositive, 0.08f, 0.4f },
        { SoundId.ButtonNegative, 0.08f, 0.4f },
        { SoundId.AutoButton, 0.02f, 0.12f },      // every press: must not outlast the press
        { SoundId.Upgrade, 0.3f, 1.2f },
        { SoundId.Talk, 0.03f, 0.12f },            // one per typed letter
        { SoundId.NewRecord, 0.6f, 2.5f },
        { SoundId.PrizeBoxCoins, 0.4f, 1.5f },
        { SoundId.PrizeBoxTopReward, 0.8f, 3f },
        { SoundId.PrizeBoxKeyUnlocked, 0.3f, 1.5f },
        { SoundId.MusicMain, 30f, 90f },
        { SoundId.MusicMenu, 30f, 90f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_clip_is_audible_unclipped_and_fits_its_use(SoundId id, float minSeconds, float maxSeconds)
    {
        for (int v = 0; v < SoundSynth.VariantCount(id); v++)
        {
            var clip = SoundSynth.Build(id, v);
            Assert.InRange(clip.Length, minSeconds, maxSeconds);
            Assert.Equal(44100, clip.m_frequency);
            float peak = 0f; double energy = 0;
            foreach (float s in clip.m_samples)
            {
                // Checked before the sums, since one NaN would carry through both the peak and the
                // energy and the failure would then read as a wrong level.
                Assert.True(float.IsFinite(s), $"{clip.m_name} has a sample that is not a number");
                peak = MathF.Max(peak, MathF.Abs(s));
                energy += s * s;
            }
            // Root mean square over the samples of all channels. A steady sine with peak 0.5 gives
            // about 0.35, while a lone tick in a long silence stays near 0 however high its peak,
            // so the peak alone cannot show that a clip is audible.
            float rms = (float)Math.Sqrt(energy / clip.m_samples.Length);
            Assert.True(peak <= 0.95f, $"{clip.m_name} peaks at {peak}");
            Assert.True(rms > 0.02f, $"{clip.m_name} is almost silent (rms {rms})");
            if (!clip.m_loopable)
            {
                // One-shots start and stop at silence, or they click.
                Assert.True(MathF.Abs(clip.m_samples[0]) < 0.01f, $"{clip.m_name} starts at {clip.m_samples[0]}");
                Assert.True(MathF.Abs(clip.m_samples[^1]) < 0.01f, $"{clip.m_name} ends at {clip.m_samples[^1]}");
            }
        }
    }

    [Theory]
    [InlineData(SoundId.Wipe)]
    [InlineData(SoundId.MusicMain)]
    [InlineData(SoundId.MusicMenu)]
    public void Loops_run_into_their_start_without_a_click(SoundId id)
    {
        var clip = SoundSynth.Build(id);
        // The flag also exempts a clip from the quiet-ends check in the clip theory, which leaves
        // the seam check to cover its ends.
        Assert.True(clip.m_loopable);
        Assert.Null(LoopSeam(clip));
    }

    [Fact]
    public void The_seam_check_hears_a_cut_in_the_middle_of_a_wave()
    {
        var samples = new float[44100];
        // One second at 220.5 Hz holds 220 and a half cycles, so the end is half a cycle out. The
        // phase of 1 keeps the cut off a zero crossing, where there would be no step to find: the
        // wave starts near 0.42 and ends near -0.41, while neighbouring samples differ by at most
        // about 0.016.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 220.5f * i / 44100f + 1f);
        Assert.NotNull(LoopSeam(new SynthClip("cut", samples, 1, 44100, true)));
    }

    [Fact]
    public void Music_is_stereo_and_the_two_pieces_differ()
    {
        var main = SoundSynth.Build(SoundId.MusicMain);
        var menu = SoundSynth.Build(SoundId.MusicMenu);
        Assert.Equal(2, main.m_channels);
        Assert.Equal(2, menu.m_channels);
        Assert.NotEqual(main.FrameCount, menu.FrameCount);
    }

    [Fact]
    public void Variants_differ_and_synthesis_repeats_itself()
    {
        Assert.NotEqual(SoundSynth.Build(SoundId.ChiselClink, 0).m_samples, SoundSynth.Build(SoundId.ChiselClink, 1).m_samples);
        Assert.NotEqual(SoundSynth.Build(SoundId.RockFall, 0).m_samples, SoundSynth.Build(SoundId.RockFall, 2).m_samples);
        Assert.Equal(SoundSynth.Generate(SoundId.RockFall, 1).m_samples, SoundSynth.Generate(SoundId.RockFall, 1).m_samples);
        // Compares the two ways to get a clip: Build must hand out the very samples that Generate
        // makes.
        Assert.Equal(SoundSynth.Generate(SoundId.MusicMenu).m_samples, SoundSynth.Build(SoundId.MusicMenu).m_samples);
    }

    [Fact]
    public void An_unknown_variant_is_refused_with_its_name()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynth.Build(SoundId.Win, 3));
        Assert.Contains("Win", e.Message);
    }

    /// <summary>
    /// Null when the step from the last frame to the first is no bigger than the steps the clip
    /// takes near its ends; otherwise a description of the click.
    /// </summary>
    private static string? LoopSeam(SynthClip clip)
    {
        // Samples are interleaved, so frame f of channel c sits at f * ch + c. Limiting the window
        // to a quarter of the clip keeps the start and end windows apart in short clips.
        int ch = clip.m_channels, frames = clip.FrameCount, window = Math.Min(2000, frames / 4);
        for (int c = 0; c < ch; c++)
        {
            float S(int frame) => clip.m_samples[frame * ch + c];
            float largest = 0f;
            // Walks inward from both ends at once. The step across the seam is left out, or it
            // would raise the very limit it is measured against.
            for (int i = 1; i < window; i++)
            {
                largest = MathF.Max(largest, MathF.Abs(S(i) - S(i - 1)));
                largest = MathF.Max(largest, MathF.Abs(S(frames - i) - S(frames - i - 1)));
            }
            float seam = MathF.Abs(S(0) - S(frames - 1));
            // The factor lets the wave be somewhat steeper at the seam, and the 1e-4 spares
            // near-silent ends, where the largest step is almost 0. A largest step of 0.01 allows
            // a seam of 0.0151.
            if (seam > largest * 1.5f + 1e-4f) return $"{clip.m_name} channel {c}: seam step {seam} against at most {largest} nearby";
        }
        return null;
    }
}

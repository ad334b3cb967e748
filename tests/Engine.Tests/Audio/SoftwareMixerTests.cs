using Chiselwork.Engine;
using static Chiselwork.Engine.Tests.Audio.AudioTestKit;

namespace Chiselwork.Engine.Tests.Audio;

public class SoftwareMixerTests
{
    [Theory]
    [InlineData("mono at the output rate", 44100, 1)]
    [InlineData("mono at half the rate", 22050, 1)]
    [InlineData("stereo at 48 kHz", 48000, 2)]
    public void Tone_through_a_half_volume_group_has_the_expected_peak_and_pitch(string _, int rate, int channels)
    {
        using var host = Host();
        var mixer = new AudioMixer();
        var sfx = mixer.CreateGroup("SFX");
        sfx.volume = 0.5f;
        var source = Source(Sine(440f, 1f, rate, channels), sfx);
        source.volume = 0.5f;
        source.Play();

        host.RunSeconds(0.25f);
        var output = Drain();

        Assert.True(output.Length >= 2 * 8000, $"only {output.Length / 2} frames mixed");
        Assert.Equal(0.25f, Peak(output), 2);
        Assert.Equal(440f, Frequency(output), 0);
        for (int i = 0; i < output.Length; i += 2) Assert.Equal(output[i], output[i + 1], 5);
    }

    [Fact]
    public void Muted_snapshot_gives_silence_and_transitions_are_gradual()
    {
        using var host = Host();
        var mixer = new AudioMixer();
        var music = mixer.CreateGroup("Music");
        var all = mixer.CreateSnapshot("all");
        var none = mixer.CreateSnapshot("none");
        foreach (var g in mixer.groups) none.SetVolume(g, 0f);

        none.TransitionTo(0f);
        var source = Source(Level(0.5f, 2f), music);
        source.loop = true;
        source.Play();
        host.RunSeconds(0.1f);
        Assert.Equal(0f, Peak(Drain()));
        Assert.True(source.isPlaying, "a muted group silences the sound, it does not stop it");

        all.TransitionTo(1f);
        host.RunSeconds(0.5f);
        Assert.InRange(music.volume, 0.4f, 0.6f);
        host.RunSeconds(0.6f);
        Drain();
        Assert.Equal(1f, music.volume);
        Assert.Same(all, mixer.currentSnapshot);
        host.RunSeconds(0.1f);
        Assert.Equal(0.5f, Peak(Drain()), 3);
    }

    [Theory]
    [InlineData(1f, 44100, 1f)]
    [InlineData(2f, 44100, 0.5f)]
    [InlineData(2f, 22050, 0.5f)]
    [InlineData(0.5f, 44100, 2f)]
    public void Pitch_scales_the_duration_whatever_the_clip_rate(float pitch, int rate, float expectedSeconds)
    {
        using var host = Host();
        var source = Source(Level(0.3f, 1f, rate));
        source.pitch = pitch;
        source.Play();
        host.RunSeconds(expectedSeconds - 0.05f);
        Assert.True(source.isPlaying);
        host.RunSeconds(0.1f);
        Assert.False(source.isPlaying, "a source past its clip's end is not playing");
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void One_shot_overlaps_the_clip_without_replacing_it()
    {
        using var host = Host();
        var main = Level(0.25f, 1f);
        var shot = Level(0.25f, 0.2f);
        var source = Source(main);
        source.volume = 0.8f;
        source.Play();
        host.RunSeconds(0.1f);
        Drain();

        source.PlayOneShot(shot, 0.5f);
        Assert.Same(main, source.clip);
        host.RunSeconds(0.1f);
        var both = Drain();
        // 0.25 × 0.8 for the clip plus 0.25 × 0.8 × 0.5 for the one-shot.
        Assert.Equal(0.3f, both[both.Length / 2], 3);

        host.RunSeconds(0.2f);
        var after = Drain();
        Assert.Equal(0.2f, after[^2], 3);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_delayed_clip_is_silent_until_its_delay_has_passed()
    {
        using var host = Host();
        var source = Source(Level(0.5f, 0.2f));
        source.loop = true;
        source.PlayDelayed(0.3f);
        Assert.True(source.isPlaying);
        host.RunSeconds(0.25f);
        Assert.Equal(0f, Peak(Drain()));
        host.RunSeconds(0.5f);
        Assert.Equal(0.5f, Peak(Drain()), 3);
    }

    [Fact]
    public void A_looping_clip_plays_past_its_end()
    {
        using var host = Host();
        var source = Source(Level(0.5f, 0.2f));
        source.loop = true;
        source.Play();
        host.RunSeconds(0.5f);
        Assert.True(source.isPlaying, "a looping clip plays past its end");
        Assert.Equal(0.5f, Peak(Drain()), 3);
    }

    [Fact]
    public void Pausing_holds_the_clip_s_place_in_silence_and_unpausing_plays_on()
    {
        using var host = Host();
        var source = Source(Level(0.5f, 0.2f));
        source.loop = true;
        source.Play();
        host.RunSeconds(0.1f);
        Drain();

        source.Pause();
        float held = source.time;
        Assert.True(held > 0f, "the clip had played some way before the pause");
        Assert.False(source.isPlaying);
        host.RunSeconds(0.2f);
        Assert.Equal(held, source.time);
        Assert.Equal(0f, Peak(Drain()));
        source.UnPause();
        host.RunSeconds(0.05f);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_sources_first_play_allocates_nothing_and_it_still_plays()
    {
        using var host = Host();
        var clip = Level(0.5f, 0.5f);
        var warm = Source(clip);
        var fresh = Source(clip);
        fresh.Stop(); // a source that never played has nothing to stop
        host.RunFrames(2);
        warm.Play(); // the code path itself warmed on another source
        host.RunFrames(1);
        warm.Stop();
        host.RunFrames(1);
        Drain();

        long before = GC.GetAllocatedBytesForCurrentThread();
        fresh.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        host.RunSeconds(0.1f);
        Assert.True(fresh.isPlaying);
        Assert.Equal(0.5f, Peak(Drain()), 2);
    }

    [Fact]
    public void Stopping_rewinds_the_clip()
    {
        using var host = Host();
        var source = Source(Level(0.5f, 0.2f));
        source.loop = true;
        source.Play();
        host.RunSeconds(0.1f);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Application_pause_freezes_playback()
    {
        using var host = Host();
        var source = Source(Level(0.5f, 0.5f));
        source.Play();
        host.RunSeconds(0.1f);
        host.Pause(true);
        host.RunSeconds(1f);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.09f, 0.11f);
        var silent = new float[512];
        Assert.Equal(0, AudioOutput.Render(silent));
        host.Pause(false);
        host.RunSeconds(0.5f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Loud_sums_bend_below_full_scale()
    {
        using var host = Host();
        for (int i = 0; i < 3; i++) Source(Level(0.7f, 1f)).Play();
        host.RunSeconds(0.1f);
        var output = Drain();
        Assert.InRange(output[100], 0.95f, 1f);
        Assert.Equal(0.5f, AudioMixerRenderer.SoftClip(0.5f));
        Assert.True(AudioMixerRenderer.SoftClip(0.85f) < AudioMixerRenderer.SoftClip(0.9f));
        Assert.Equal(-AudioMixerRenderer.SoftClip(3f), AudioMixerRenderer.SoftClip(-3f));
    }

    [Fact]
    public void PlayClipAtPoint_uses_a_temporary_source()
    {
        using var host = Host();
        var source = SoundSource.PlayClipAtPoint(Level(0.4f, 0.3f), new Vector3(1, 2, 3))!;
        Assert.True(source.isPlaying);
        Assert.Equal(new Vector3(1, 2, 3), source.transform.position);
        host.RunSeconds(0.1f);
        Assert.Equal(0.4f, Peak(Drain()), 3);
        host.RunSeconds(0.4f);
        Assert.False(source.IsAlive);
        Assert.Null(SoundSource.PlayClipAtPoint(null, Vector3.Zero));
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it()
    {
        using var host = Host();
        var a = Source(Level(0.3f, 1f));
        var b = Source(Level(0.3f, 1f));
        a.Play(); b.Play();
        a.enabled = false;
        EngineObject.Destroy(b.sceneObject);
        host.RunSeconds(0.1f);
        Drain();
        host.RunSeconds(0.1f);
        Assert.Equal(0f, Peak(Drain()));
        Assert.False(a.isPlaying);
        Assert.Equal(0, AudioSystem.Current.Renderer.SourceCount);
    }

    [Fact]
    public void A_fade_set_once_a_frame_glides_without_steps_even_at_ten_frames_a_second()
    {
        using var host = Host();
        var source = Source(Level(0.5f, 3f));
        source.Play();
        host.Frame(0.1f);
        Drain();
        var heard = new List<float>();
        for (int frame = 1; frame <= 10; frame++)
        {
            source.volume = 1f - frame / 10f;
            host.Frame(0.1f);
            var block = Drain();
            for (int i = 0; i < block.Length; i += 2) heard.Add(block[i]);
        }
        // Every sample of the fade is below the one before (no flat stretch between frames), and it ends at silence.
        int flat = 0;
        for (int i = 1; i < heard.Count - AudioOutput.SampleRate / 10; i++)
            if (heard[i] >= heard[i - 1]) flat++;
        Assert.Equal(0, flat);
        Assert.Equal(0f, heard[^1], 4);
    }
}

/*
 * Checks volume fades and pausing on the audio manager's channels, reading the outcome from each
 * channel's audio source. Every test creates a host first, boots the audio manager on it and plays
 * a clip of constant level; where a fade has to progress, RunSeconds moves the time on. The clips
 * loop or last longer than the test runs, so a sound cannot end merely by running out.
 */
using ZVAudio;
using static Chiselwork.Game.Tests.Audio.AudioServiceKit;

namespace Chiselwork.Game.Tests.Audio;

public class AudioFadeTests
{
    [Fact]
    public void A_channel_volume_fade_ends_exactly_on_its_target()
    {
        using var host = TestHost.Create();
        var audio = Boot();
        audio.Play(Level(0.2f, 3f), ProjectAudioChannels.CHANNEL_ROCKS1);
        var source = audio.GetAudioSourceForChannel(ProjectAudioChannels.CHANNEL_ROCKS1)!;
        Assert.Equal(1f, source.volume);

        audio.SetChannelVolumeInTime(ProjectAudioChannels.CHANNEL_ROCKS1, 0f, 0.5f);
        host.RunSeconds(0.25f);
        // Half of the 0.5 second fade from 1 to 0 has run, so the volume is near 0.5; the band
        // leaves room for frame steps.
        Assert.InRange(source.volume, 0.4f, 0.6f);
        host.RunSeconds(0.3f);
        Assert.Equal(0f, source.volume);
        Assert.True(source.isPlaying, "a volume fade does not stop the sound");

        // A duration of zero has to take effect within the call, as no frame runs before the
        // check.
        audio.SetChannelVolumeInTime(ProjectAudioChannels.CHANNEL_ROCKS1, 0.7f, 0f);
        Assert.Equal(0.7f, source.volume);
    }

    [Fact]
    public void Pause_fades_out_and_pauses_and_unpause_resumes_and_fades_in()
    {
        using var host = TestHost.Create();
        var audio = Boot();
        audio.Play(Level(0.2f, 5f), ProjectAudioChannels.CHANNEL_WIPE, looping: true);
        var channel = audio.GetChannel(ProjectAudioChannels.CHANNEL_WIPE)!;
        var source = channel.GetAudioSource()!;
        host.RunSeconds(0.1f);

        audio.PauseChannel(ProjectAudioChannels.CHANNEL_WIPE, 0.5f);
        Assert.True(channel.GetChannelPaused());
        host.RunSeconds(0.6f);
        Assert.Equal(0f, source.volume);
        Assert.True(source.isPaused);
        // The playing position is kept so that the end of the test can show the sound moving on
        // from the pause.
        float heldAt = source.time;

        audio.UnpauseChannel(ProjectAudioChannels.CHANNEL_WIPE, 1.0f);
        Assert.False(channel.GetChannelPaused());
        Assert.True(source.isPlaying);
        host.RunSeconds(0.5f);
        Assert.InRange(source.volume, 0.4f, 0.6f);
        host.RunSeconds(0.6f);
        Assert.Equal(channel.GetVolume(), source.volume);
        Assert.True(source.time > heldAt);
    }

    [Fact]
    public void Instant_pause_and_a_faded_unpause_still_resume()
    {
        using var host = TestHost.Create();
        var audio = Boot();
        audio.Play(Level(0.2f, 5f), ProjectAudioChannels.CHANNEL_CHISLE3);
        var source = audio.GetAudioSourceForChannel(ProjectAudioChannels.CHANNEL_CHISLE3)!;
        audio.PauseChannel(ProjectAudioChannels.CHANNEL_CHISLE3);
        Assert.True(source.isPaused);
        Assert.Equal(1f, source.volume);
        // The volume is already at the target; the paused source must still come back.
        audio.UnpauseChannel(ProjectAudioChannels.CHANNEL_CHISLE3, 0.5f);
        Assert.True(source.isPlaying);
    }
}

/*
 * Checks the audio service's channels: how they mirror the mixer groups, and how plays, stops,
 * late clips, callbacks, one-shots and bad channel numbers behave. Each test creates its own host,
 * boots the service and then advances time with host.RunSeconds or host.Frame, so sounds end and
 * waiting clips start only as the test moves on. Level makes a clip from a loudness and a length
 * in seconds, and LastLevel reads what was last heard.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVAudio;
using ZVCore;
using static Chiselwork.Game.Tests.Audio.AudioServiceKit;

namespace Chiselwork.Game.Tests.Audio;

public class AudioChannelTests
{
    [Fact]
    public void Every_mixer_group_becomes_a_channel_in_order()
    {
        using var host = TestHost.Create();
        var audio = Boot();
        // The mixer is reached through the first channel's group, and its group list then serves
        // as the expected order.
        var groups = audio.GetChannel(0)!.GetAudioMixerGroup()!.audioMixer.groups;

        Assert.Equal(20, audio.ChannelCount);
        for (int i = 0; i < groups.Count; i++)
        {
            var channel = audio.GetChannel(i)!;
            Assert.Equal($"{groups[i].name} Channel ({i})", channel.sceneObject.name);
            Assert.Same(groups[i], channel.GetAudioSource()!.outputGroup);
            Assert.True(channel.sceneObject.keepsAcrossLoads);
        }
        // The channel constants are positions in the mixer's group list, so reordering or
        // inserting groups would send sounds to the wrong channel.
        Assert.Equal("Music", groups[AudioManager.CHANNEL_MUSIC].name);
        Assert.Equal("SFX", groups[ProjectAudioChannels.CHANNEL_MAIN].name);
        Assert.Equal("Chisel1", groups[ProjectAudioChannels.CHANNEL_CHISLE1].name);
        Assert.Equal("Chisel8", groups[ProjectAudioChannels.CHANNEL_CHISLE8].name);
        Assert.Equal("Rocks1", groups[ProjectAudioChannels.CHANNEL_ROCKS1].name);
        Assert.Equal("Rocks8", groups[ProjectAudioChannels.CHANNEL_ROCKS8].name);
        Assert.Equal("Wipe", groups[ProjectAudioChannels.CHANNEL_WIPE].name);
    }

    [Fact]
    public void Force_decides_whether_a_busy_channel_is_cut()
    {
        using var host = TestHost.Create();
        var audio = Boot();
        var first = Level(0.2f, 1f);
        var second = Level(0.4f, 1f);
        audio.Play(first, ProjectAudioChannels.CHANNEL_CHISLE1);
        host.RunSeconds(0.3f);
        var source = audio.GetAudioSourceForChannel(ProjectAudioChannels.CHANNEL_CHISLE1)!;

        // Without force, a play on a busy channel is dropped: clip and position stay as they were,
        // about 0.3 s in.
        audio.Play(second, ProjectAudioChannels.CHANNEL_CHISLE1, force: false);
        Assert.Same(first.audioClip, source.clip);
        Assert.True(source.time > 0.25f, "the running sound goes on");

        // With force, the new clip replaces the running one, starts from zero and takes its own
        // pitch.
        audio.Play(second, ProjectAudioChannels.CHANNEL_CHISLE1, force: true, pitch: 1.5f);
        Assert.Same(second.audioClip, source.clip);
        Assert.Equal(0f, source.time);
        Assert.Equal(1.5f, source.pitch);
    }

    [Fact]
    public void A_clip_still_being_made_starts_once_made_unless_another_play_or_a_stop_came_first()
    {
        using var host = TestHost.Create();
        var audio = Boot();
        var source = audio.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!;
        var made = Level(0.3f, 2f).audioClip;

        // The completion source lets the test decide when the clip is ready, so the time before
        // and after can be checked separately.
        var music = new TaskCompletionSource<AudioClip?>();
        var coming = AudioClipReference.Coming(music.Task, 0.5f);
        audio.Play(coming, AudioManager.CHANNEL_MUSIC, looping: true);
        host.RunSeconds(0.1f);
        Assert.False(source.isPlaying);
        music.SetResult(made);
        // The finished clip is picked up in a frame, and it starts with the looping asked for in
        // the original call.
        host.Frame();
        Assert.True(source.isPlaying);
        Assert.Same(made, source.clip);
        Assert.True(source.loop);

        // Asked for again while being made, then stopped, or replaced by another play: it never starts.
        var stopped = new TaskCompletionSource<AudioClip?>();
        // The music channel is still looping the earlier clip here; the stop has to end that and
        // also cancel the clip being waited for.
        audio.Play(AudioClipReference.Coming(stopped.Task), AudioManager.CHANNEL_MUSIC);
        audio.Stop(AudioManager.CHANNEL_MUSIC);
        var replaced = new TaskCompletionSource<AudioClip?>();
        audio.Play(AudioClipReference.Coming(replaced.Task), ProjectAudioChannels.CHANNEL_MAIN);
        var other = Level(0.2f, 1f);
        audio.Play(other, ProjectAudioChannels.CHANNEL_MAIN);
        // Both clips arrive only after their requests were overtaken, and time then runs on so
        // that a late start would show.
        stopped.SetResult(Level(0.1f, 1f).audioClip);
        replaced.SetResult(Level(0.1f, 1f).audioClip);
        host.RunSeconds(0.1f);
        Assert.False(source.isPlaying);
        Assert.Same(other.audioClip, audio.GetAudioSourceForChannel(ProjectAudioChannels.CHANNEL_MAIN)!.clip);
    }

    /// <summary>
    /// A failed task must not throw into the frame. The reference stops counting as coming, has no
    /// clip, and the log carries the reason given by the exception.
    /// </summary>
    [Fact]
    public void A_clip_that_could_not_be_made_stays_silent_and_is_reported()
    {
        using var host = TestHost.Create();
        var log = TestHost.CaptureLog();
        var audio = Boot();
        var failed = new TaskCompletionSource<AudioClip?>();
        var coming = AudioClipReference.Coming(failed.Task);
        audio.Play(coming, AudioManager.CHANNEL_MUSIC);
        failed.SetException(new InvalidOperationException("no recipe"));
        host.Frame();
        Assert.False(audio.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!.isPlaying);
        Assert.False(coming.isComing);
        Assert.Null(coming.audioClip);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("could not be made") && l.text.Contains("no recipe"));
    }

    [Fact]
    public void Play_applies_base_and_reference_volume_and_looping()
    {
        using var host = TestHost.Create();
        var audio = Boot();
        var channel = audio.GetChannel(ProjectAudioChannels.CHANNEL_WIPE)!;
        channel.SetVolume(0.5f);
        audio.Play(Level(0.3f, 0.2f, volume: 0.8f), ProjectAudioChannels.CHANNEL_WIPE, looping: true);
        var source = channel.GetAudioSource()!;
        // The channel's base volume is multiplied by the reference's own: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, source.volume, 5);
        host.RunSeconds(0.5f);
        Assert.True(source.isPlaying, "a looping clip plays past its end");
        // Turning looping off lets the current pass finish. The clip lasts 0.2 s, so 0.3 s is
        // enough to reach its end.
        audio.SetLooping(ProjectAudioChannels.CHANNEL_WIPE, false);
        host.RunSeconds(0.3f);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Each play starts a wait as long as its clip, which neither a stop nor a later play cancels.
    /// The callback belongs to the channel and is looked up when a wait ends, so a newer one
    /// replaces the older.
    /// </summary>
    [Fact]
    public void End_of_clip_callback_fires_even_after_stop_and_calls_the_latest_callback()
    {
        using var host = TestHost.Create();
        var audio = Boot();
        var calls = new List<string>();
        audio.Play(Level(0.1f, 0.5f), ProjectAudioChannels.CHANNEL_CHISLE2, callback: () => calls.Add("first"));
        host.RunSeconds(0.2f);
        audio.Stop(ProjectAudioChannels.CHANNEL_CHISLE2);
        host.RunSeconds(0.4f);
        Assert.Equal(new[] { "first" }, calls);

        calls.Clear();
        audio.Play(Level(0.1f, 0.5f), ProjectAudioChannels.CHANNEL_CHISLE2, callback: () => calls.Add("a"));
        host.RunSeconds(0.2f);
        // The first wait ends at 0.5 s and this one at 0.2 + 1 = 1.2 s, so the checks at 0.6 s and
        // 1.3 s see one call and then two, both to b.
        audio.Play(Level(0.1f, 1f), ProjectAudioChannels.CHANNEL_CHISLE2, callback: () => calls.Add("b"));
        host.RunSeconds(0.4f);
        // The first play's wait ends first and calls the callback remembered then.
        Assert.Equal(new[] { "b" }, calls);
        host.RunSeconds(0.7f);
        Assert.Equal(new[] { "b", "b" }, calls);
    }

    [Fact]
    public void One_shots_overlap_on_a_channel_and_play_at_the_origin_without_one()
    {
        using var host = TestHost.Create();
        var audio = Boot();
        var main = Level(0.2f, 2f);
        audio.Play(main, ProjectAudioChannels.CHANNEL_MAIN);
        host.RunSeconds(0.1f);
        LastLevel();

        audio.PlayOneShot(Level(0.2f, 1f, volume: 0.5f), ProjectAudioChannels.CHANNEL_MAIN, volume: 0.5f);
        var source = audio.GetAudioSourceForChannel(ProjectAudioChannels.CHANNEL_MAIN)!;
        // A one-shot is mixed over the channel and leaves its current clip in place.
        Assert.Same(main.audioClip, source.clip);
        host.RunSeconds(0.1f);
        // The clip at 0.2 plus the one-shot at 0.2 × 0.5 × 0.5.
        Assert.Equal(0.25f, LastLevel(), 3);

        // With no channel given, a temporary object carries the sound. It is gone by 0.5 s, as the
        // clip lasts only 0.3 s.
        audio.PlayOneShot(Level(0.1f, 0.3f));
        var temporary = SceneObject.Find("One shot audio");
        Assert.NotNull(temporary);
        Assert.Equal(Vector3.Zero, temporary!.transform.position);
        Assert.True(temporary.GetComponent<SoundSource>()!.isPlaying);
        host.RunSeconds(0.5f);
        Assert.Null(SceneObject.Find("One shot audio"));

        // A null reference and an empty one on an unknown channel must neither throw nor leave a
        // temporary object behind.
        audio.PlayOneShot(null, ProjectAudioChannels.CHANNEL_MAIN);
        audio.Play(new AudioClipReference(), 99);
        Assert.Null(SceneObject.Find("One shot audio"));
    }

    [Fact]
    public void Out_of_range_channels_are_logged_not_thrown()
    {
        using var host = TestHost.Create();
        var audio = Boot();
        // Errors are counted from here, so anything logged while booting does not matter.
        int errors = Log.ErrorCount;
        // With 20 channels the last index is 19, which makes 20 the first one out of range.
        Assert.Null(audio.GetChannel(20));
        Assert.Null(audio.GetAudioSourceForChannel(-1));
        audio.SetChannelVolumeInTime(42, 0f, 1f);
        audio.PauseChannel(-3);
        audio.Stop(77);
        Assert.Equal(errors + 4, Log.ErrorCount);
    }
}

/*
 * Checks how the music and effects switches act on the mixer, on the toggle widget and on the
 * saved settings, and how the audio manager behaves without a delegate. The switch tests boot the
 * full start-up object on a fresh host, set the switches and read the mixer's current snapshot,
 * the group volumes or the mixed output. The restart test runs two hosts one after the other over
 * a single settings backend. The last test goes through the sound list by reflection and needs no
 * host.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVAudio;
using ZVCore;
using ZVGameplay;
using static Chiselwork.Game.Tests.Audio.AudioServiceKit;

namespace Chiselwork.Game.Tests.Audio;

public class AudioSwitchTests
{
    [Theory]
    [InlineData(true, true, AudioContent.SNAPSHOT_ALL)]
    [InlineData(true, false, AudioContent.SNAPSHOT_MUSIC)]
    [InlineData(false, true, AudioContent.SNAPSHOT_SFX)]
    [InlineData(false, false, AudioContent.SNAPSHOT_NONE)]
    public void The_switches_pick_the_snapshot_at_once(bool music, bool sfx, string expected)
    {
        using var host = TestHost.Create();
        var audio = Boot();
        audio.MusicEnabled = music;
        audio.SFXEnabled = sfx;
        // No frame runs between setting the switches and reading the snapshot, so a change that
        // waited for the next update would fail here.
        var mixer = audio.GetChannel(0)!.GetAudioMixerGroup()!.audioMixer;
        Assert.Equal(expected, mixer.currentSnapshot!.name);

        var musicLevel = audio.GetChannel(AudioManager.CHANNEL_MUSIC)!.GetAudioMixerGroup()!.effectiveVolume;
        var chiselLevel = audio.GetChannel(ProjectAudioChannels.CHANNEL_CHISLE1)!.GetAudioMixerGroup()!.effectiveVolume;
        Assert.Equal(music, musicLevel > 0f);
        Assert.Equal(sfx, chiselLevel > 0f);
    }

    [Fact]
    public void Silenced_sound_keeps_playing()
    {
        using var host = TestHost.Create();
        var audio = Boot();
        audio.Play(Level(0.3f, 2f), AudioManager.CHANNEL_MUSIC, looping: true);
        host.RunSeconds(0.1f);
        // LastLevel drains the queue, so the reading after the switch sees only frames mixed since
        // this one.
        Assert.True(LastLevel() > 0.05f);
        audio.MusicEnabled = false;
        host.RunSeconds(0.1f);
        Assert.Equal(0f, LastLevel());
        Assert.True(audio.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!.isPlaying);
    }

    [Fact]
    public void The_toggle_turns_all_sound_off_and_it_stays_off_after_a_restart()
    {
        // The backend outlives both hosts and is the only thing handed from the first run to the
        // second.
        var settings = new MemorySettingsBackend();
        using (var host = TestHost.Create(settings))
        {
            var audio = Boot();
            var widgetObject = new SceneObject("toggle");
            var on = new SceneObject("on", widgetObject.transform);
            var off = new SceneObject("off", widgetObject.transform);
            var widget = widgetObject.AddComponent<SoundToggleWidget>();
            widget.m_on = on;
            widget.m_off = off;
            // The widget gets one frame to set its two objects from the current switches before
            // they are read.
            host.Frame();
            Assert.True(on.activeSelf);
            Assert.False(off.activeSelf);

            widget.OnMusicTooglePressed();
            Assert.False(audio.MusicEnabled);
            Assert.False(audio.SFXEnabled);
            Assert.False(on.activeSelf);
            Assert.True(off.activeSelf);
            host.Pause(true); // the save store writes on pause
        }

        using (var host = TestHost.Create(settings))
        {
            var audio = Boot();
            Assert.False(audio.MusicEnabled);
            Assert.False(audio.SFXEnabled);
            Assert.Equal(AudioContent.SNAPSHOT_NONE, audio.GetChannel(0)!.GetAudioMixerGroup()!.audioMixer.currentSnapshot!.name);
            Assert.False(Orvanta.Instance.Audio!.MusicEnabled);
        }
    }

    [Fact]
    public void Without_a_delegate_there_are_no_channels_and_play_falls_back_to_the_origin()
    {
        using var host = TestHost.Create();
        // The manager is built by hand because Boot would supply a delegate; with null there is no
        // channel to play on, and the clip ends up on a scene object found by name.
        var audio = new AudioManager();
        audio.Initialise(null);
        Assert.Equal(0, audio.ChannelCount);
        Assert.Null(audio.AudioSoundList);
        audio.Play(Level(0.1f, 0.2f), AudioManager.CHANNEL_MUSIC);
        Assert.NotNull(SceneObject.Find("One shot audio"));
    }

    [Fact]
    public void The_sound_list_has_a_clip_for_every_entry()
    {
        var list = AudioContent.SoundList;
        Assert.NotEmpty(list.ChiselSounds);
        Assert.NotEmpty(list.RockFall);
        // Public fields holding a single reference or an array of them are both turned into an
        // array, and other field types give an empty one. A sound field added later is therefore
        // checked without touching this test.
        foreach (var field in typeof(AudioSoundList).GetFields())
        {
            var refs = field.GetValue(list) switch
            {
                AudioClipReference r => new[] { r },
                AudioClipReference[] a => a,
                _ => Array.Empty<AudioClipReference>(),
            };
            foreach (var r in refs)
            {
                r.WaitForClip(); // the music is made in the background
                Assert.NotNull(r.audioClip);
                Assert.InRange(r.volume, 0.05f, 1f);
                Assert.True(r.audioClip!.length > 0.02f, field.Name);
            }
        }
    }
}

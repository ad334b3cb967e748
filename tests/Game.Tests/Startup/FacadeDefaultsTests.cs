/*
 * Checks which channel and loop setting the sound calls use when only a clip is passed. The
 * constructor boots the audio service on a new host, and each test then plays through Zorvex or
 * Orvanta's audio access and inspects the manager's channels directly.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Tests.Audio;
using ZVAudio;
using ZVCore;

namespace Chiselwork.Game.Tests.Startup;

// What the facade's sound calls do when a caller leaves every optional argument out.
public class FacadeDefaultsTests : IDisposable
{
    private readonly EngineHost m_host = TestHost.Create();
    private readonly AudioManager m_audio;

    /// <summary>
    /// Boot relies on the host that the field initialiser has already created.
    /// </summary>
    public FacadeDefaultsTests() => m_audio = AudioServiceKit.Boot();

    public void Dispose() => m_host.Dispose();

    private SoundSource Channel(int channel) => m_audio.GetAudioSourceForChannel(channel)!;

    /// <summary>
    /// Facade and audio access declare their defaults separately, so both are listed; changing one
    /// without the other fails a row.
    /// </summary>
    public static TheoryData<string, Action<AudioClipReference>, int, bool> Plays => new()
    {
        { "Zorvex.PlayMusic", clip => Zorvex.PlayMusic(clip), AudioManager.CHANNEL_MUSIC, true },
        { "AudioAccess.PlayMusic", clip => Orvanta.Instance.Audio!.PlayMusic(clip), AudioManager.CHANNEL_MUSIC, true },
        { "Zorvex.PlaySFX", clip => Zorvex.PlaySFX(clip), AudioManager.CHANNEL_SFX, false },
        { "AudioAccess.PlaySFX", clip => Orvanta.Instance.Audio!.PlaySFX(clip), AudioManager.CHANNEL_SFX, false },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Music_loops_on_the_music_channel_and_effects_play_once_on_the_effects_channel(string call, Action<AudioClipReference> play, int channel, bool loops)
    {
        var clip = AudioServiceKit.Level(0.2f, 1f);
        play(clip);
        var source = Channel(channel);
        Assert.True(source.isPlaying, call);
        Assert.Same(clip.audioClip, source.clip);
        Assert.True(loops == source.loop, call);
        // Checks the remaining channels too, since a sound started on two of them would pass the
        // assertions above.
        for (int other = 0; other < m_audio.ChannelCount; other++)
            if (other != channel) Assert.False(Channel(other).isPlaying, $"{call} also played on channel {other}");
    }

    [Fact]
    public void One_shots_and_stopping_default_to_the_effects_channel()
    {
        Zorvex.PlayOneShotSFX(AudioServiceKit.Level(0.2f, 1f));
        Assert.True(Channel(AudioManager.CHANNEL_SFX).isPlaying);
        // Music is started so that StopSFX has something to spare: only the effects channel may
        // fall silent.
        Zorvex.PlayMusic(AudioServiceKit.Level(0.1f, 1f));
        Zorvex.StopSFX();
        Assert.False(Channel(AudioManager.CHANNEL_SFX).isPlaying);
        Assert.True(Channel(AudioManager.CHANNEL_MUSIC).isPlaying);
    }
}

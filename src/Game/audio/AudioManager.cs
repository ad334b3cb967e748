using ZVCore;
using ZVCore.SaveData;
using ZVCore.Utils;

namespace ZVAudio;

/// <summary>
/// The audio service: sounds and music on numbered channels, one per group of the game's mixer (the
/// channel number is the group's position), and the music and effects switches, which pick one of
/// four mixer snapshots so that a switched-off kind of sound is silenced rather than stopped.
/// </summary>
public class AudioManager
{
    /// <summary>Supplies the mixer, its four snapshots and the sound list.</summary>
    public interface IDelegate
    {
        AudioMixer? GetAudioMixer();
        AudioMixerSnapshot? GetAllSnapshot();
        AudioMixerSnapshot? GetNoneSnapshot();
        AudioMixerSnapshot? GetMusicSnapshot();
        AudioMixerSnapshot? GetSFXSnapshot();
        AudioSoundList? GetAudioSoundList();
    }

    public const int CHANNEL_ONESHOT = -1;
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;

    private const string LOG_SYSTEM = "Audio";
    private const string CHANNEL_NAME_FORMAT = "{0} Channel ({1})";

    private IDelegate? m_delegate;
    private List<AudioChannel> m_channels = new();
    private bool m_sfxEnabled = true;
    private bool m_musicEnabled = true;

    /// <summary>Builds one channel per mixer group, reads the saved switches and applies their snapshot.</summary>
    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        if (m_delegate is null) return;

        var mixer = m_delegate.GetAudioMixer();
        if (mixer is null)
        {
            DebugLogger.Error(LOG_SYSTEM, "The audio interface has no mixer: there are no channels");
        }
        else
        {
            var groups = mixer.FindMatchingGroups("");
            for (int i = 0; i < groups.Length; i++)
            {
                var channelObject = new SceneObject(string.Format(CHANNEL_NAME_FORMAT, groups[i].name, i));
                channelObject.KeepAcrossLoads();
                var channel = channelObject.AddComponent<AudioChannel>();
                channel.Init(groups[i]);
                m_channels.Add(channel);
            }
        }

        var core = Orvanta.Instance.Core;
        m_musicEnabled = core?.GetBool(BucketAudio.KEY_MUSIC_ENABLED, true) ?? true;
        m_sfxEnabled = core?.GetBool(BucketAudio.KEY_SFX_ENABLED, true) ?? true;
        UpdateChannels();
    }

    /// <summary>The music switch; writing it applies the snapshot and saves both switches.</summary>
    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set
        {
            m_musicEnabled = value;
            OnSwitchChanged();
        }
    }

    /// <summary>The sound-effects switch; writing it applies the snapshot and saves both switches.</summary>
    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set
        {
            m_sfxEnabled = value;
            OnSwitchChanged();
        }
    }

    public void SetMusicEnable(bool enable) => MusicEnabled = enable;

    /// <summary>The delegate's sound list (null without a delegate).</summary>
    public AudioSoundList? AudioSoundList => m_delegate?.GetAudioSoundList();

    /// <summary>Number of channels (the mixer's groups).</summary>
    public int ChannelCount => m_channels.Count;

    private void OnSwitchChanged()
    {
        UpdateChannels();
        var core = Orvanta.Instance.Core;
        core?.SetBool(BucketAudio.KEY_MUSIC_ENABLED, m_musicEnabled);
        core?.SetBool(BucketAudio.KEY_SFX_ENABLED, m_sfxEnabled);
    }

    // Makes the snapshot of the two switches current at once.
    private void UpdateChannels()
    {
        if (m_delegate is null) return;
        AudioMixerSnapshot? snapshot;
        string which;
        if (m_musicEnabled && m_sfxEnabled) { snapshot = m_delegate.GetAllSnapshot(); which = "all"; }
        else if (m_musicEnabled) { snapshot = m_delegate.GetMusicSnapshot(); which = "music"; }
        else if (m_sfxEnabled) { snapshot = m_delegate.GetSFXSnapshot(); which = "SFX"; }
        else { snapshot = m_delegate.GetNoneSnapshot(); which = "none"; }
        if (snapshot is null)
        {
            DebugLogger.Error(LOG_SYSTEM, $"The audio interface has no \"{which}\" snapshot");
            return;
        }
        snapshot.TransitionTo(0f);
    }

    private bool IsValidChannel(int channel) => channel >= 0 && channel < m_channels.Count;

    // Operations that need a real channel log a wrong number instead of failing the caller.
    private AudioChannel? ChannelOrError(int channel, string operation)
    {
        if (IsValidChannel(channel)) return m_channels[channel];
        DebugLogger.Error(LOG_SYSTEM, $"{operation}: channel {channel} is outside 0..{m_channels.Count - 1}");
        return null;
    }

    /// <summary>
    /// Plays a clip on a channel; a channel outside the mixer plays it once at the world origin
    /// instead, without the other settings.
    /// </summary>
    public void Play(AudioClipReference? clipRef, int channel = CHANNEL_MASTER, ulong delay = 0, bool force = true, bool looping = false,
        Action? callback = null, float pitch = 1.0f)
    {
        if (!IsValidChannel(channel))
        {
            PlayClipAtPoint(clipRef, Vector3.Zero);
            return;
        }
        m_channels[channel].Play(clipRef, delay, force, looping, callback, pitch);
    }

    /// <summary>Plays a clip once over a channel's sound; an invalid channel (the default) plays it at the world origin.</summary>
    public void PlayOneShot(AudioClipReference? clip, int channel = CHANNEL_ONESHOT, float volume = 1.0f, float pitch = 1.0f)
    {
        if (!IsValidChannel(channel))
        {
            PlayClipAtPoint(clip, Vector3.Zero);
            return;
        }
        m_channels[channel].PlayOneShot(clip, volume, pitch);
    }

    /// <summary>Stops a channel; a channel outside the mixer is ignored.</summary>
    public void Stop(int channel = CHANNEL_MASTER)
    {
        if (!IsValidChannel(channel)) return;
        m_channels[channel].Stop();
    }

    /// <summary>Plays the clip once on a temporary source at the world origin (the position is not used).</summary>
    public void PlayClipAtPoint(AudioClipReference? clip, Vector3 position)
    {
        if (clip?.audioClip is null) return;
        SoundSource.PlayClipAtPoint(clip.audioClip, Vector3.Zero);
    }

    public void SetLooping(int channel, bool looping) => ChannelOrError(channel, nameof(SetLooping))?.SetLooping(looping);

    public AudioChannel? GetChannel(int channel = CHANNEL_MASTER) => ChannelOrError(channel, nameof(GetChannel));

    public SoundSource? GetAudioSourceForChannel(int channel) => ChannelOrError(channel, nameof(GetAudioSourceForChannel))?.GetAudioSource();

    /// <summary>Moves a channel's volume to <paramref name="volume"/> over <paramref name="time"/> seconds (at once for 0 or less).</summary>
    public void SetChannelVolumeInTime(int channel, float volume, float time)
    {
        var source = ChannelOrError(channel, nameof(SetChannelVolumeInTime))?.GetAudioSource();
        if (source is null) return;
        if (time <= 0f)
        {
            source.volume = volume;
            return;
        }
        RoutineHelper.Instance.Run(FadeChannelVolume(source, volume, time));
    }

    // Not cancelled by later fades: two fades on one channel both run.
    private static IEnumerator FadeChannelVolume(SoundSource source, float volume, float time)
    {
        float startVolume = source.volume;
        float elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += Time.deltaTime;
            source.volume = Mathf.Lerp(startVolume, volume, Mathf.Min(elapsed / time, 1f));
            yield return null;
        }
        source.volume = volume;
    }

    public void PauseChannel(int channel = CHANNEL_MASTER, float time = 0f) => ChannelOrError(channel, nameof(PauseChannel))?.Pause(time);

    public void UnpauseChannel(int channel = CHANNEL_MASTER, float time = 0f) => ChannelOrError(channel, nameof(UnpauseChannel))?.Unpause(time);

    /// <summary>Silences everything (the "none" snapshot) while an advertisement plays.</summary>
    public void MuteForAds()
    {
        var none = m_delegate?.GetNoneSnapshot();
        none?.TransitionTo(0f);
    }

    public void HandleAdStartedShow() => MuteForAds();

    public void HandleAdShown(string s) => UpdateChannels();

    public void HandleAdFailedShow() => UpdateChannels();
}

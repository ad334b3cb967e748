/*
 * Hands the mixer, snapshots and sound list to AudioManager, whose getters read the fields at each
 * call, so an empty field reaches the manager as null.
 */
using ZVCore.Utils;

namespace ZVAudio.Interface;

/// <summary>The scene component that supplies the audio service's mixer, its four snapshots and the sound list.</summary>
public class AudioInterface : BaseBehaviour, AudioManager.IDelegate
{
    /// <summary>
    /// Read by AudioManager only in Initialise, which builds one channel per mixer group: assigning
    /// another mixer later adds no channels.
    /// </summary>
    public AudioMixer? m_audioMixer;
    public AudioMixerSnapshot? m_allSnapshot;
    public AudioMixerSnapshot? m_noneSnapshot;
    public AudioMixerSnapshot? m_musicSnapshot;
    public AudioMixerSnapshot? m_sfxSnapshot;
    public AudioSoundList? m_audioSoundList;

    public AudioMixer? GetAudioMixer() => m_audioMixer;
    public AudioMixerSnapshot? GetAllSnapshot() => m_allSnapshot;
    public AudioMixerSnapshot? GetNoneSnapshot() => m_noneSnapshot;
    public AudioMixerSnapshot? GetMusicSnapshot() => m_musicSnapshot;
    public AudioMixerSnapshot? GetSFXSnapshot() => m_sfxSnapshot;
    public AudioSoundList? GetAudioSoundList() => m_audioSoundList;
}

/*
 * Forwards sound and music calls to the one AudioManager given at construction. Effects and music
 * end in the same Play method and differ only in their default channel and looping. Nothing about
 * playback is kept here: the enabled flags and the clip list are read from the manager on each
 * access, so registering another manager means building a new AudioAccess, as
 * InitialiseAudioOrvanta does.
 */
using ZVAudio;

namespace ZVCore;

public partial class Orvanta
{
    /// <summary>Sounds and music through the audio service (which start-up has made).</summary>
    public class AudioAccess
    {
        private readonly AudioManager m_audioManager;

        public AudioAccess(AudioManager audioManager)
        {
            m_audioManager = audioManager;
        }

        /// <summary>
        /// The channel is the sixth parameter here but the second of Play, so a new argument must
        /// be placed by Play's order, not by this one.
        /// </summary>
        public void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
            int channel = AudioManager.CHANNEL_SFX, float pitch = 1.0f) =>
            m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

        public void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = true, Action? callback = null,
            int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1.0f) =>
            m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

        public void PlayOneShotSFX(AudioClipReference? clip, float volume = 1.0f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1.0f) =>
            m_audioManager.PlayOneShot(clip, channel, volume, pitch);

        public void Stop(int channel) => m_audioManager.Stop(channel);

        /// <summary>The audio service's named clip list.</summary>
        public AudioSoundList? AudioSoundList => m_audioManager.AudioSoundList;

        public bool SFXEnabled
        {
            get => m_audioManager.SFXEnabled;
            set => m_audioManager.SFXEnabled = value;
        }

        public bool MusicEnabled
        {
            get => m_audioManager.MusicEnabled;
            set => m_audioManager.MusicEnabled = value;
        }
    }
}

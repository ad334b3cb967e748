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

        public void Stop(int channel) => m_audioManager.Stop(channel);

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

using ZVCore.SaveData;

namespace ZVAudio;

/// <summary>
/// The audio service. Minimal for now: it keeps its delegate and the two saved switches; channels,
/// playback and mixer snapshots come with the audio service proper.
/// </summary>
public class AudioManager
{
    /// <summary>Supplies the mixer, its snapshots and the sound list.</summary>
    public interface IDelegate
    {
    }

    public const int CHANNEL_ONESHOT = -1;
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;

    private IDelegate? m_delegate;
    private bool m_sfxEnabled = true;
    private bool m_musicEnabled = true;

    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        if (m_delegate is null) return;
        var core = ZVCore.Orvanta.Instance.Core;
        m_musicEnabled = core?.GetBool(BucketAudio.KEY_MUSIC_ENABLED, true) ?? true;
        m_sfxEnabled = core?.GetBool(BucketAudio.KEY_SFX_ENABLED, true) ?? true;
    }

    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set { m_musicEnabled = value; SaveSwitches(); }
    }

    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set { m_sfxEnabled = value; SaveSwitches(); }
    }

    public void SetMusicEnable(bool enable) => MusicEnabled = enable;

    public void Stop(int channel = CHANNEL_MASTER) { }

    private void SaveSwitches()
    {
        var core = ZVCore.Orvanta.Instance.Core;
        if (core is null) return;
        core.SetBool(BucketAudio.KEY_MUSIC_ENABLED, m_musicEnabled);
        core.SetBool(BucketAudio.KEY_SFX_ENABLED, m_sfxEnabled);
    }
}

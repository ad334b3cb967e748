using ZVCore;
using ZVCore.Utils;

namespace ZVGameplay;

/// <summary>One on/off toggle for all sound: shows <see cref="m_on"/> while music is on, <see cref="m_off"/> while it is off.</summary>
public class SoundToggleWidget : BaseBehaviour
{
    public SceneObject? m_on;
    public SceneObject? m_off;

    protected override void Start() => UpdateVisuals();

    /// <summary>The press handler: sets music and effects both to the opposite of the music switch.</summary>
    public void OnMusicTooglePressed()
    {
        var audio = Orvanta.Instance.Audio;
        if (audio is null) return;
        bool enable = !audio.MusicEnabled;
        audio.MusicEnabled = enable;
        audio.SFXEnabled = enable;
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        bool musicOn = Orvanta.Instance.Audio?.MusicEnabled ?? true;
        if (Exists(m_on)) m_on!.SetActive(musicOn);
        if (Exists(m_off)) m_off!.SetActive(!musicOn);
    }
}

using ZVCore.Utils;

namespace ZVAudio.Interface;

/// <summary>The scene component that supplies the audio service's mixer, snapshots and sound list.</summary>
public class AudioInterface : BaseBehaviour, AudioManager.IDelegate
{
}

namespace ZVAudio;

/// <summary>A clip of the sound list with its own volume.</summary>
[Serializable]
public class AudioClipReference
{
    /// <summary>The clip; may be missing, and then nothing plays.</summary>
    public AudioClip? audioClip;
    /// <summary>Multiplies the playback volume.</summary>
    public float volume = 1.0f;

    public AudioClipReference() { }

    public AudioClipReference(AudioClip? audioClip, float volume = 1.0f)
    {
        this.audioClip = audioClip;
        this.volume = volume;
    }
}

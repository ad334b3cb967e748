namespace Chiselwork.Engine;

// A clip played once over a source's main clip, at the source's volume times its own scale.
internal struct OneShotVoice
{
    public readonly AudioClip Clip;
    public readonly float VolumeScale;
    public double Position;
    public float LastGain;

    public OneShotVoice(AudioClip clip, float volumeScale)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        Position = 0;
        LastGain = -1f;
    }
}

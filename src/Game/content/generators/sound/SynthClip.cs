namespace Chiselwork.Game.Content;

/// <summary>A synthesized sound as float PCM, interleaved when it has two channels.</summary>
public sealed class SynthClip(string name, float[] samples, int channels, int frequency, bool loopable)
{
    public readonly string m_name = name;
    public readonly float[] m_samples = samples;
    public readonly int m_channels = channels;
    public readonly int m_frequency = frequency;
    /// <summary>Made to repeat: the end runs into the start without a click.</summary>
    public readonly bool m_loopable = loopable;

    public int FrameCount => m_samples.Length / m_channels;
    public float Length => FrameCount / (float)m_frequency;
}

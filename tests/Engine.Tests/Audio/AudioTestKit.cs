using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Audio;

// Clips and helpers shared by the audio tests: a quiet host, tones and constant levels, and the output read back.
internal static class AudioTestKit
{
    public static EngineHost Host() => new(new EngineHostOptions { LogToConsole = false });

    public static AudioClip Sine(float hz, float seconds, int rate = 44100, int channels = 1, float amplitude = 1f)
    {
        int frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.Create($"sine{hz}", data, channels, rate);
    }

    /// <summary>A clip that holds one level throughout, so mixed sums are easy to predict.</summary>
    public static AudioClip Level(float level, float seconds, int rate = 44100)
    {
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, level);
        return AudioClip.Create($"level{level}", data, 1, rate);
    }

    public static SoundSource Source(AudioClip? clip, AudioMixerGroup? group = null)
    {
        var s = new SceneObject("source").AddComponent<SoundSource>();
        s.clip = clip;
        s.outputGroup = group;
        return s;
    }

    /// <summary>Everything mixed and queued so far, as interleaved stereo.</summary>
    public static float[] Drain()
    {
        var buffer = new float[AudioOutput.QueuedFrames * 2];
        AudioOutput.Render(buffer);
        return buffer;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float p = 0f;
        foreach (var v in samples) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Upward zero crossings of the left channel per second.</summary>
    public static float Frequency(ReadOnlySpan<float> stereo)
    {
        int crossings = 0, first = -1, last = -1;
        for (int i = 1; i < stereo.Length / 2; i++)
        {
            if (stereo[(i - 1) * 2] < 0f && stereo[i * 2] >= 0f)
            {
                if (first < 0) first = i; else { crossings++; last = i; }
            }
        }
        return crossings == 0 ? 0f : crossings * AudioOutput.SampleRate / (float)(last - first);
    }
}

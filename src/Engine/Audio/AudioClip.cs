namespace Chiselwork.Engine;

/// <summary>
/// A sound in memory: float PCM samples in -1..1, mono or stereo (interleaved), at any sample rate.
/// Made from samples in code (<see cref="Create(string, int, int, int)"/> and <see cref="SetData"/>)
/// or loaded from a WAV file (<see cref="LoadWav(string)"/>). Clips are assets shared by clones.
/// </summary>
public sealed class AudioClip : Asset
{
    public const int MinFrequency = 1000;
    public const int MaxFrequency = 384000;

    private readonly float[] _data;

    private AudioClip(string name, float[] data, int samples, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int samples { get; }
    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    /// <summary>Length in seconds at pitch 1.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The interleaved samples (for the mixer).</summary>
    internal float[] Data => _data;

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames to be filled with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Validate(name, lengthSamples, channels, frequency);
        return new AudioClip(name, new float[lengthSamples * channels], lengthSamples, channels, frequency);
    }

    /// <summary>A clip holding a copy of <paramref name="interleaved"/> (frames × channels samples).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels is 1 or 2 && interleaved.Length % channels != 0)
            throw new ArgumentException($"Audio clip '{name}': {interleaved.Length} samples do not divide into {channels} channels");
        int frames = channels is 1 or 2 ? interleaved.Length / channels : 0;
        Validate(name, frames, channels, frequency);
        var clip = new AudioClip(name, new float[frames * channels], frames, channels, frequency);
        clip.SetData(interleaved, 0);
        return clip;
    }

    private static void Validate(string name, int frames, int channels, int frequency)
    {
        if (channels is not (1 or 2))
            throw new ArgumentException($"Audio clip '{name}': {channels} channels; only mono and stereo are supported");
        if (frequency < MinFrequency || frequency > MaxFrequency)
            throw new ArgumentException($"Audio clip '{name}': sample rate {frequency} Hz is outside {MinFrequency}..{MaxFrequency}");
        if (frames < 1)
            throw new ArgumentException($"Audio clip '{name}': a clip needs at least one sample frame, not {frames}");
    }

    /// <summary>
    /// Writes interleaved samples starting at frame <paramref name="offsetSamples"/>; values outside
    /// -1..1 are clamped and non-numbers become 0. False (and nothing written) when they do not fit.
    /// </summary>
    public bool SetData(ReadOnlySpan<float> interleaved, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || interleaved.Length % channels != 0 || start + interleaved.Length > _data.Length)
        {
            Log.Error($"Audio clip '{name}': {interleaved.Length} samples at frame {offsetSamples} do not fit {samples} frames of {channels} channels");
            return false;
        }
        for (int i = 0; i < interleaved.Length; i++)
        {
            float v = interleaved[i];
            _data[start + i] = float.IsNaN(v) ? 0f : v < -1f ? -1f : v > 1f ? 1f : v;
        }
        return true;
    }

    /// <summary>Copies interleaved samples from frame <paramref name="offsetSamples"/> on; false when out of range.</summary>
    public bool GetData(Span<float> interleaved, int offsetSamples)
    {
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = (int)Math.Min(interleaved.Length, _data.Length - start);
        _data.AsSpan((int)start, n).CopyTo(interleaved);
        return true;
    }

    /// <summary>Loads a WAV file (PCM 8, 16, 24 or 32 bits, or float 32 or 64 bits; mono or stereo).</summary>
    /// <exception cref="InvalidDataException">The file is not a WAV file this engine can play; the message says why.</exception>
    public static AudioClip LoadWav(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"WAV '{path}': cannot read the file: {e.Message}", e);
        }
        return WavReader.Read(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Loads a WAV file held in memory.</summary>
    /// <exception cref="InvalidDataException">The data is not a WAV file this engine can play; the message says why.</exception>
    public static AudioClip LoadWav(ReadOnlySpan<byte> bytes, string name) => WavReader.Read(bytes, name, name);

    /// <summary>Loads a WAV file, logging an error and returning null when it cannot be played.</summary>
    public static AudioClip? TryLoadWav(string path)
    {
        try { return LoadWav(path); }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public override string ToString() => $"AudioClip '{name}' ({samples} frames, {channels} ch, {frequency} Hz)";
}

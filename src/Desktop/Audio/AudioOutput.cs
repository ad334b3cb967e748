namespace Chiselwork.Desktop.Audio;

/// <summary>Streams the engine's software mix to the sound device.</summary>
public sealed class AudioOutput : IDisposable
{
    public static AudioOutput Open() => new();
    public void Pump() { }
    public void SetPaused(bool paused) { }
    public void Dispose() { }
}

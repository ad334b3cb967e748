using Raylib_cs;

namespace Chiselwork.Desktop.Audio;

/// <summary>
/// Streams the engine's software mix to the sound device through one raylib audio stream. Without a
/// device the game runs silent, and says so once in the log.
/// </summary>
public sealed unsafe class SoundDevice : IDisposable
{
    /// <summary>Frames per device buffer (raylib keeps two): about 23 ms each at 44.1 kHz.</summary>
    public const int BufferFrames = 1024;
    /// <summary>Most buffers refilled in one frame, so a device that takes samples as fast as they come cannot hold the loop.</summary>
    private const int MaxRefillsPerFrame = 2;

    private readonly float[] _buffer = new float[BufferFrames * AudioOutput.channels];
    private AudioStream _stream;
    private bool _open;

    private SoundDevice() { }

    /// <summary>True when sound reaches a device.</summary>
    public bool IsOpen => _open;

    public static SoundDevice Open()
    {
        var device = new SoundDevice();
        // Our own line below says what happened; raylib's warning and ALSA's chatter would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaQuiet.While(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game runs silent");
            return device;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        device._stream = Raylib.LoadAudioStream(AudioOutput.sampleRate, 32, AudioOutput.channels);
        if (!Raylib.IsAudioStreamValid(device._stream))
        {
            Log.Info("The audio device took no stream: the game runs silent");
            Raylib.CloseAudioDevice();
            return device;
        }
        Raylib.PlayAudioStream(device._stream);
        device._open = true;
        return device;
    }

    /// <summary>Hands the device what the engine mixed, whenever one of its buffers is free.</summary>
    public void Pump()
    {
        if (!_open) return;
        for (int i = 0; i < MaxRefillsPerFrame && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            AudioOutput.Render(_buffer);
            fixed (float* data = _buffer) Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    public void SetPaused(bool paused)
    {
        if (!_open) return;
        if (paused) Raylib.PauseAudioStream(_stream);
        else Raylib.ResumeAudioStream(_stream);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chiselwork.Desktop.Audio;

/// <summary>
/// Plays the engine's mix on the sound device through one raylib audio stream. raylib's audio thread
/// asks for samples through a callback, which takes them from the engine's <see cref="AudioDeviceFeed"/>
/// (mixed on a thread of its own), so the sound keeps its own clock whatever the frame rate. Without a
/// device the game runs silent, and says so once in the log; at exit the log gets the device's figures.
/// </summary>
public sealed unsafe class SoundDevice : IDisposable
{
    /// <summary>Frames per stream buffer that raylib keeps (about 12 ms at 44.1 kHz).</summary>
    public const int BufferFrames = 512;
    /// <summary>
    /// raylib's mixer scales a centred stream by its pan law (0.6875, -3.25 dB, on each side); the
    /// stream's volume gives that back, so the device gets the engine's samples as they were limited.
    /// </summary>
    public const float PanLawMakeUp = 1f / 0.6875f;

    // The feed the callback reads; raylib's thread sees it only between Open and Dispose.
    private static volatile AudioDeviceFeed? s_feed;

    private AudioStream _stream;
    private AudioDeviceFeed? _feed;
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
        device._stream = Raylib.LoadAudioStream(AudioOutput.SampleRate, 32, AudioOutput.Channels);
        if (!Raylib.IsAudioStreamValid(device._stream))
        {
            Log.Info("The audio device took no stream: the game runs silent");
            Raylib.CloseAudioDevice();
            return device;
        }
        device._feed = AudioSystem.Current.StartDeviceClock();
        s_feed = device._feed;
        Raylib.SetAudioStreamVolume(device._stream, PanLawMakeUp);
        Raylib.SetAudioStreamCallback(device._stream, &FillFromFeed);
        Raylib.PlayAudioStream(device._stream);
        device._open = true;
        return device;
    }

    // raylib's audio thread: frames of 32-bit float stereo wanted at data.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillFromFeed(void* data, uint frames)
    {
        var buffer = new Span<float>(data, (int)frames * AudioOutput.Channels);
        try
        {
            var feed = s_feed;
            if (feed is null) buffer.Clear();
            else feed.Pull(buffer);
        }
        catch (Exception)
        {
            // Nothing may leave this thread's callback; a failing feed is heard as silence.
            buffer.Clear();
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
        // After the stream is gone raylib's thread calls no more; only then may the feed stop.
        Raylib.UnloadAudioStream(_stream);
        s_feed = null;
        Raylib.CloseAudioDevice();
        Log.Info($"Sound device: {_feed!.Summary()}");
        _feed.Dispose();
    }
}

namespace Chiselwork.Engine;

/// <summary>
/// Where the platform takes the game's sound: interleaved stereo float frames at 44.1 kHz. Without a
/// sound device the mix runs on the frame clock and <see cref="Render"/> (main thread) takes it; a
/// device takes its sound from <see cref="AudioSystem.StartDeviceClock"/>'s feed instead.
/// </summary>
public static class AudioOutput
{
    /// <summary>Output frames per second.</summary>
    public const int SampleRate = 44100;
    /// <summary>Output channels (left, right, interleaved).</summary>
    public const int Channels = 2;

    /// <summary>
    /// Fills <paramref name="interleavedStereo"/> (frames × 2 floats, -1..1) with the mixed sound; frames
    /// not yet mixed are silence. Returns the number of frames of real audio.
    /// </summary>
    public static int Render(Span<float> interleavedStereo) => AudioSystem.Current.Read(interleavedStereo);

    /// <summary>Frames mixed and waiting to be taken.</summary>
    public static int QueuedFrames => AudioSystem.Current.QueuedFrames;
}

namespace Chiselwork.Engine;

/// <summary>
/// What the mix knows of one <see cref="SoundSource"/>: its own copy of the playing clip, position,
/// gain and one-shots, changed only by commands and only on the thread that mixes. What the source
/// asks about (where the clip is, whether it ended, how many one-shots finished) comes back through
/// the few published fields at the end, which the mix writes and the main thread reads.
/// </summary>
internal sealed class SourceVoice
{
    internal enum State : byte { Stopped, Playing, Paused }

    // Mixing thread only.
    public State MainState;
    public bool Loop;
    public bool InMixer;
    public AudioClip? Clip;
    public double Position;       // in frames of the clip
    public long DelayFrames;      // output frames still to wait before the clip starts
    public float Gain, Pitch = 1f;
    public float LastGain = -1f;  // gain at the end of the last mixed block (-1: just started)
    public long GainFramesLeft;   // output frames over which the gain is still gliding to Gain
    public int Serial;            // the Play or Seek the main clip follows
    public int ShotCount;
    // Made by the main thread before the first one-shot command; its entries belong to the mix.
    public OneShotVoice[]? Shots;

    // Written by the mix, read by the main thread.
    private long _publishedPosition; // bits of a double: the main clip's position after the last mixed block
    private int _positionSerial;     // the Serial that position belongs to
    private int _endedSerial;        // the Serial whose main clip is over (played out, or never running)
    private int _shotsDone;          // one-shots finished, replaced or stopped, since the voice was made

    public int EndedSerial => Volatile.Read(ref _endedSerial);
    public int ShotsDone => Volatile.Read(ref _shotsDone);

    /// <summary>The main clip's position if it belongs to <paramref name="serial"/>.</summary>
    public bool TryGetPosition(int serial, out double position)
    {
        bool current = Volatile.Read(ref _positionSerial) == serial;
        position = BitConverter.Int64BitsToDouble(Volatile.Read(ref _publishedPosition));
        return current;
    }

    public void PublishPosition()
    {
        Volatile.Write(ref _publishedPosition, BitConverter.DoubleToInt64Bits(Position));
        Volatile.Write(ref _positionSerial, Serial);
    }

    public void PublishEnded() => Volatile.Write(ref _endedSerial, Serial);

    public void PublishShotsDone(int count)
    {
        if (count > 0) Volatile.Write(ref _shotsDone, _shotsDone + count);
    }
}

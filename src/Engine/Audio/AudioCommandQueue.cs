namespace Chiselwork.Engine;

internal enum AudioCommandKind : byte
{
    /// <summary>Starts the main clip: Clip, Position (clip frames), Delay (output frames), Loop, Gain, Pitch, Serial.</summary>
    Play,
    /// <summary>Adds a one-shot: Clip, Scale, Gain, Pitch.</summary>
    OneShot,
    /// <summary>Stops the main clip only (its clip was changed).</summary>
    StopMain,
    /// <summary>Stops the main clip and every one-shot.</summary>
    Stop,
    Pause,
    /// <summary>Goes on after a pause: Gain.</summary>
    UnPause,
    /// <summary>Moves the main clip to Position: Serial.</summary>
    Seek,
    /// <summary>New gain (reached over Delay output frames), pitch and loop flag for what the source plays.</summary>
    Params,
}

/// <summary>One change from game code to the mix: which source, what to do and its values.</summary>
internal struct AudioCommand
{
    public AudioCommandKind Kind;
    public bool Loop;
    public int Serial;
    public float Gain, Pitch, Scale;
    public double Position;
    public long Delay;
    public long Stamp; // Stopwatch time a Play was asked for, for the device's latency figures
    public SourceVoice Voice;
    public AudioClip? Clip;
}

/// <summary>
/// Commands from the main thread to the thread that mixes: a fixed ring with one writer and one
/// reader. Neither side locks or allocates; each index is written by one side only and published
/// with release semantics after the slot it covers.
/// </summary>
internal sealed class AudioCommandQueue
{
    public const int Capacity = 4096;
    private const int Mask = Capacity - 1;

    private readonly AudioCommand[] _slots = new AudioCommand[Capacity];
    private long _written; // advanced by the writer only
    private long _read;    // advanced by the reader only

    /// <summary>Commands waiting for the mix.</summary>
    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Adds a command; false when the ring is full (the mix has stopped taking them).</summary>
    public bool TryWrite(in AudioCommand command)
    {
        long w = _written;
        if (w - Volatile.Read(ref _read) >= Capacity) return false;
        _slots[w & Mask] = command;
        Volatile.Write(ref _written, w + 1);
        return true;
    }

    /// <summary>Takes the oldest command; false when there is none.</summary>
    public bool TryRead(out AudioCommand command)
    {
        long r = _read;
        if (r == Volatile.Read(ref _written)) { command = default; return false; }
        ref var slot = ref _slots[r & Mask];
        command = slot;
        slot = default; // drops the references, so a finished clip or source is not kept alive here
        Volatile.Write(ref _read, r + 1);
        return true;
    }
}

namespace Chiselwork.Engine;

/// <summary>
/// Runs the sound of the current runtime on the frame clock: after every frame's LateUpdate it mixes
/// exactly as much audio as the frame lasted (unscaled time) into an output queue, which the platform
/// drains with <see cref="AudioOutput.Render"/>. Mixer snapshot transitions advance with it. While the
/// application is paused nothing advances and the output is silent.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Capacity of the output queue in frames (about 0.74 s).</summary>
    public const int QueueFrames = 32768;
    /// <summary>The queue is kept at most this full (about 0.19 s) unless the platform asks for bigger buffers.</summary>
    public const int MinQueueLimitFrames = 8192;

    private readonly float[] _queue = new float[QueueFrames * 2];
    private int _readFrame, _queuedFrames;
    private double _pendingFrames;
    private int _largestRequest;
    private bool _paused;
    private readonly List<AudioMixer> _transitions = new();

    /// <summary>The audio system of the current runtime.</summary>
    public static AudioSystem Current => Runtime.Current.GetSystem<AudioSystem>();

    // Sound goes after every other system of the frame's late phase.
    public override int Order => 1000;

    /// <summary>The software mixer.</summary>
    public AudioMixerRenderer renderer { get; } = new();

    /// <summary>Mixed frames waiting for the platform.</summary>
    public int queuedFrames => _queuedFrames;

    /// <summary>Frames dropped because the queue was full (the platform did not drain it).</summary>
    public long droppedFrames { get; private set; }

    /// <summary>Frames the platform asked for and did not get (an underrun, filled with silence).</summary>
    public long underrunFrames { get; private set; }

    internal void TrackTransition(AudioMixer mixer)
    {
        if (!_transitions.Contains(mixer)) _transitions.Add(mixer);
    }

    public override void PostLateUpdate(float dt)
    {
        if (_paused) return;
        Advance(Time.unscaledDeltaTime);
    }

    public override void ApplicationPaused(bool paused) => _paused = paused;

    /// <summary>Mixes <paramref name="seconds"/> of audio into the output queue (the frame loop does this each frame).</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        for (int i = _transitions.Count - 1; i >= 0; i--)
            if (!_transitions[i].AdvanceTransition(seconds)) _transitions.RemoveAt(i);

        _pendingFrames += seconds * (double)AudioOutput.sampleRate;
        int frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        if (frames > QueueFrames) { droppedFrames += frames - QueueFrames; frames = QueueFrames; }

        // Keep the queue short: what the platform has not taken is dropped, oldest first.
        int limit = Math.Min(QueueFrames, Math.Max(MinQueueLimitFrames, 3 * _largestRequest));
        int overflow = _queuedFrames + frames - limit;
        if (overflow > 0)
        {
            int drop = Math.Min(overflow, _queuedFrames);
            _readFrame = (_readFrame + drop) % QueueFrames;
            _queuedFrames -= drop;
            droppedFrames += drop;
        }

        int write = (_readFrame + _queuedFrames) % QueueFrames;
        while (frames > 0)
        {
            int run = Math.Min(frames, QueueFrames - write);
            renderer.Render(_queue.AsSpan(write * 2, run * 2));
            write = (write + run) % QueueFrames;
            _queuedFrames += run;
            frames -= run;
        }
    }

    /// <summary>Takes mixed frames into <paramref name="interleavedStereo"/>; what is not there yet is silence. Returns the frames of real audio.</summary>
    public int Read(Span<float> interleavedStereo)
    {
        int want = interleavedStereo.Length / 2;
        if (want > _largestRequest) _largestRequest = Math.Min(want, QueueFrames / 3);
        int n = _paused ? 0 : Math.Min(want, _queuedFrames);
        int copied = 0;
        while (copied < n)
        {
            int run = Math.Min(n - copied, QueueFrames - _readFrame);
            _queue.AsSpan(_readFrame * 2, run * 2).CopyTo(interleavedStereo.Slice(copied * 2, run * 2));
            _readFrame = (_readFrame + run) % QueueFrames;
            copied += run;
        }
        _queuedFrames -= n;
        interleavedStereo[(n * 2)..].Clear();
        if (!_paused) underrunFrames += want - n;
        return n;
    }
}

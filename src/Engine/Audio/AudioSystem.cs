using System.Diagnostics;

namespace Chiselwork.Engine;

/// <summary>
/// Runs the sound of the current runtime. Sources send their commands to the mix as game code makes
/// them; after every frame's LateUpdate this system advances mixer snapshot transitions and sends
/// each playing source's new gain, pitch and loop flag. Who mixes depends on the clock:
/// <list type="bullet">
/// <item>With a sound device (<see cref="StartDeviceClock"/>), an <see cref="AudioDeviceFeed"/> mixes
/// on a thread of its own, a little ahead of the device, whatever the frame rate.</item>
/// <item>Without one (headless runs, tests), this system mixes exactly as much audio as each frame
/// lasted (unscaled time) into an output queue that <see cref="AudioOutput.Render"/> drains.</item>
/// </list>
/// While the application is paused nothing advances and the output is silent.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Capacity of the frame clock's output queue in frames (about 0.74 s).</summary>
    public const int QueueFrames = 32768;
    /// <summary>The queue is kept at most this full (about 0.19 s) unless the platform asks for bigger buffers.</summary>
    public const int MinQueueLimitFrames = 8192;
    /// <summary>How long a command waits for room when the mixing thread is behind, before it is dropped.</summary>
    private const int FullQueueWaitMs = 100;
    /// <summary>Longest time a gain change sent once a frame takes to reach the mix (a long frame's fade step).</summary>
    private const float MaxGlideSeconds = 0.1f;

    private readonly float[] _queue = new float[QueueFrames * 2];
    private int _readFrame, _queuedFrames;
    private double _pendingFrames;
    private int _largestRequest;
    private bool _paused;
    private readonly List<AudioMixer> _transitions = new();
    // Sources that play or are paused, kept in step with the mix once a frame.
    private readonly List<SoundSource> _tracked = new(64);
    private AudioDeviceFeed? _device;
    private long _lostCommands;

    /// <summary>The audio system of the current runtime.</summary>
    public static AudioSystem Current => Runtime.Current.GetSystem<AudioSystem>();

    // Sound goes after every other system of the frame's late phase.
    public override int Order => 1000;

    /// <summary>The software mixer.</summary>
    public AudioMixerRenderer Renderer { get; } = new();

    /// <summary>The feed of the sound device, while one takes the sound.</summary>
    public AudioDeviceFeed? Device => _device;

    /// <summary>Mixed frames waiting for the platform (frame clock only).</summary>
    public int QueuedFrames => _queuedFrames;

    /// <summary>Frames dropped because the queue was full (the platform did not drain it).</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>Frames the platform asked for and did not get (an underrun, filled with silence).</summary>
    public long UnderrunFrames { get; private set; }

    /// <summary>
    /// Hands the mixing to a thread that keeps the returned feed a little ahead of a sound device,
    /// which takes its frames with <see cref="AudioDeviceFeed.Pull"/>. Disposing the feed stops it.
    /// </summary>
    public AudioDeviceFeed StartDeviceClock()
    {
        if (_device is not null) throw new InvalidOperationException("The sound already runs on a device's clock");
        _device = new AudioDeviceFeed(Renderer, this);
        _device.SetHeld(_paused);
        return _device;
    }

    internal void DeviceFeedEnded(AudioDeviceFeed feed)
    {
        if (ReferenceEquals(_device, feed)) _device = null;
    }

    public override void Shutdown() => _device?.Dispose();

    internal void TrackTransition(AudioMixer mixer)
    {
        if (!_transitions.Contains(mixer)) _transitions.Add(mixer);
    }

    internal void Track(SoundSource source)
    {
        if (source.Tracked) return;
        source.Tracked = true;
        _tracked.Add(source);
    }

    /// <summary>Hands a command to the mix. Main thread only.</summary>
    internal void Send(in AudioCommand command)
    {
        var queue = Renderer.Commands;
        if (queue.TryWrite(command)) return;
        if (_device is null)
        {
            // The frame clock mixes on this thread: the commands can be applied right here.
            Renderer.ApplyCommands();
            queue.TryWrite(command);
            return;
        }
        if (!_device.IsRunning)
        {
            if (_lostCommands++ == 0) Log.Error("Sound: the mixing thread has stopped; sounds are not played");
            return;
        }
        var waited = Stopwatch.StartNew();
        while (!queue.TryWrite(command))
        {
            if (waited.ElapsedMilliseconds > FullQueueWaitMs)
            {
                if (_lostCommands++ == 0) Log.Error($"Sound: the mixing thread takes no commands; '{command.Kind}' for '{command.Clip?.name}' is lost");
                return;
            }
            Thread.Sleep(1);
        }
    }

    public override void PostLateUpdate(float dt)
    {
        if (_paused) return;
        Advance(Time.unscaledDeltaTime);
    }

    public override void ApplicationPaused(bool paused)
    {
        _paused = paused;
        _device?.SetHeld(paused);
    }

    /// <summary>
    /// Moves the sound on by <paramref name="seconds"/> of the frame clock: transitions advance and
    /// sources' changes reach the mix; without a device the audio is mixed into the output queue too.
    /// </summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        for (int i = _transitions.Count - 1; i >= 0; i--)
            if (!_transitions[i].AdvanceTransition(seconds)) _transitions.RemoveAt(i);
        SyncSources(seconds);
        if (_device is null) MixIntoQueue(seconds);
    }

    // Sends each source's changes, to be reached over about one frame (the time until the next ones).
    private void SyncSources(float seconds)
    {
        long glideFrames = (long)(Math.Min(seconds, MaxGlideSeconds) * AudioOutput.SampleRate);
        for (int i = _tracked.Count - 1; i >= 0; i--)
        {
            var s = _tracked[i];
            if (s.SyncToMix(this, glideFrames)) continue;
            s.Tracked = false;
            int last = _tracked.Count - 1;
            _tracked[i] = _tracked[last];
            _tracked.RemoveAt(last);
        }
    }

    private void MixIntoQueue(float seconds)
    {
        _pendingFrames += seconds * (double)AudioOutput.SampleRate;
        int frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        if (frames > QueueFrames) { DroppedFrames += frames - QueueFrames; frames = QueueFrames; }

        // Keep the queue short: what the platform has not taken is dropped, oldest first.
        int limit = Math.Min(QueueFrames, Math.Max(MinQueueLimitFrames, 3 * _largestRequest));
        int overflow = _queuedFrames + frames - limit;
        if (overflow > 0)
        {
            int drop = Math.Min(overflow, _queuedFrames);
            _readFrame = (_readFrame + drop) % QueueFrames;
            _queuedFrames -= drop;
            DroppedFrames += drop;
        }

        int write = (_readFrame + _queuedFrames) % QueueFrames;
        while (frames > 0)
        {
            int run = Math.Min(frames, QueueFrames - write);
            Renderer.Render(_queue.AsSpan(write * 2, run * 2));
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
        if (!_paused) UnderrunFrames += want - n;
        return n;
    }
}

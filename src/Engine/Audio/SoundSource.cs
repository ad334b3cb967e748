namespace Chiselwork.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> through an optional <see cref="AudioMixerGroup"/>: one main clip
/// (play, play delayed, pause, stop, loop) plus any number of overlapping one-shots. Playback runs
/// on the engine's frame clock: it advances with the frames, stops while the application is paused,
/// and a non-looping clip reports <see cref="isPlaying"/> false once it has played to its end.
/// Disabling or deactivating the source stops it.
/// </summary>
public sealed class SoundSource : Behaviour
{
    /// <summary>Most one-shots one source plays at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 16;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>Loops the main clip until stopped.</summary>
    public bool loop;
    /// <summary>Silences the source without stopping it.</summary>
    public bool mute;
    /// <summary>Plays the clip when the source wakes.</summary>
    public bool playOnAwake;
    /// <summary>The mixer group the sound goes through; null goes straight to the output.</summary>
    public AudioMixerGroup? outputGroup;

    internal enum State { Stopped, Playing, Paused }

    [NotCloned] internal State _state;
    [NotCloned] internal double _position;      // in frames of the clip
    [NotCloned] internal long _delayFrames;     // output frames still to wait before the clip starts
    [NotCloned] internal float _lastGain = -1f; // gain at the end of the last mixed block (-1: just started)
    [NotCloned] internal OneShotVoice[]? _oneShots;
    [NotCloned] internal int _oneShotCount;
    [NotCloned] internal bool _inMixer;

    /// <summary>The main clip; changing it stops what the source was playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_state != State.Stopped) StopMain();
            _clip = value;
            _position = 0;
        }
    }

    /// <summary>Linear volume 0..1.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Playback speed and pitch: 2 plays an octave up in half the time. Clamped to 0..8.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Mathf.Clamp(value, 0f, 8f) : 1f;
    }

    /// <summary>True while the main clip plays (or waits for its delay) or a one-shot sounds; false when paused.</summary>
    public bool isPlaying => _state == State.Playing || (_state != State.Paused && _oneShotCount > 0);

    /// <summary>True while the source is paused by <see cref="Pause"/>.</summary>
    public bool isPaused => _state == State.Paused;

    /// <summary>Position in the main clip in seconds.</summary>
    public float time
    {
        get => _clip is null ? 0f : (float)(_position / _clip.frequency);
        set
        {
            if (_clip is null) return;
            double frames = (float.IsFinite(value) ? value : 0f) * (double)_clip.frequency;
            _position = Math.Clamp(frames, 0, _clip.samples - 1);
        }
    }

    /// <summary>Position in the main clip in sample frames.</summary>
    public int timeSamples
    {
        get => (int)_position;
        set { if (_clip is not null) _position = Math.Clamp(value, 0, _clip.samples - 1); }
    }

    /// <summary>Plays the main clip from the start (or from <see cref="time"/> when it was set while stopped).</summary>
    public void Play() => StartMain(0);

    /// <summary>Plays the main clip after <paramref name="delay"/> output samples (44 100 a second).</summary>
    public void Play(ulong delay) => StartMain((long)Math.Min(delay, (ulong)AudioOutput.sampleRate * 3600));

    /// <summary>Plays the main clip after <paramref name="delay"/> seconds.</summary>
    public void PlayDelayed(float delay) =>
        StartMain(float.IsFinite(delay) && delay > 0f ? (long)Math.Round(Math.Min(delay, 3600f) * (double)AudioOutput.sampleRate) : 0);

    private void StartMain(long delayFrames)
    {
        if (_clip is null)
        {
            Log.Warning($"SoundSource on '{name}': Play without a clip");
            return;
        }
        if (!CanPlay("Play")) return;
        if (_state != State.Stopped) _position = 0;
        _state = State.Playing;
        _delayFrames = delayFrames;
        _lastGain = -1f;
        AudioSystem.Current.renderer.Add(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"SoundSource on '{name}': PlayOneShot without a clip");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        _oneShots ??= new OneShotVoice[4];
        if (_oneShotCount == _oneShots.Length && _oneShotCount < MaxOneShots) Array.Resize(ref _oneShots, Math.Min(MaxOneShots, _oneShots.Length * 2));
        if (_oneShotCount == _oneShots.Length)
        {
            Array.Copy(_oneShots, 1, _oneShots, 0, _oneShotCount - 1); // drop the oldest
            _oneShotCount--;
        }
        _oneShots[_oneShotCount++] = new OneShotVoice(clip, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f);
        AudioSystem.Current.renderer.Add(this);
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to the start.</summary>
    public void Stop()
    {
        StopMain();
        _oneShotCount = 0;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_state == State.Playing) _state = State.Paused;
    }

    /// <summary>Goes on from where <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        if (_state == State.Paused)
        {
            _state = State.Playing;
            _lastGain = -1f;
        }
    }

    private void StopMain()
    {
        _state = State.Stopped;
        _position = 0;
        _delayFrames = 0;
    }

    private bool CanPlay(string what)
    {
        if (_destroyed || _owner is null) return false;
        if (enabled && _owner.activeInHierarchy) return true;
        Log.Warning($"SoundSource on '{name}': {what} on a disabled or inactive source is ignored");
        return false;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on a temporary source at <paramref name="position"/>; the
    /// source's object is destroyed when the clip has played. Returns that source (null without a clip).
    /// </summary>
    public static SoundSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return null;
        var so = new SceneObject("One shot audio");
        so.transform.position = position;
        var source = so.AddComponent<SoundSource>();
        source.clip = clip;
        source.volume = volume;
        source.Play();
        Destroy(so, clip.length + 0.05f);
        return source;
    }

    protected internal override void Awake()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}

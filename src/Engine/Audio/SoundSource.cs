namespace Chiselwork.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> through an optional <see cref="AudioMixerGroup"/>: one main clip
/// (play, play delayed, pause, stop, loop) plus any number of overlapping one-shots. Playback runs
/// on the sound's clock (the device's, or the frame clock without one) and stops while the
/// application is paused; a non-looping clip reports <see cref="isPlaying"/> false once the mix has
/// played it to its end. Disabling or deactivating the source stops it. Main thread only: what it is
/// asked to do reaches the mix as commands (see <see cref="AudioMixerRenderer"/>).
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

    private enum State { Stopped, Playing, Paused }

    // The main thread's view; the mix keeps its own copy in _voice and hears of changes as commands.
    [NotCloned] private State _state;
    [NotCloned] private double _position;   // clip frames: where Play starts, or where the last Play or seek put it
    [NotCloned] private int _serial;        // counts Plays and seeks, so that what the mix reports is matched to them
    [NotCloned] private int _shotsStarted, _shotsAtStop;
    // Made with the source rather than at its first play, so that a sound started in play allocates nothing.
    [NotCloned] private readonly SourceVoice _voice = new();
    [NotCloned] private bool _sentAny; // the mix has heard of this source
    // What the mix was last told, so that a frame sends only what changed (see AudioSystem).
    [NotCloned] private float _sentGain, _sentPitch;
    [NotCloned] private bool _sentLoop;
    [NotCloned] internal bool Tracked; // in the audio system's list of sources it keeps in step

    /// <summary>The main clip; changing it stops what the source was playing.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Refresh();
            if (_state != State.Stopped)
            {
                _state = State.Stopped;
                Send(AudioCommandKind.StopMain);
            }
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
    public bool isPlaying
    {
        get
        {
            Refresh();
            return _state == State.Playing || (_state != State.Paused && OneShotsSounding);
        }
    }

    /// <summary>True while the source is paused by <see cref="Pause"/>.</summary>
    public bool isPaused
    {
        get
        {
            Refresh();
            return _state == State.Paused;
        }
    }

    /// <summary>Position in the main clip in seconds.</summary>
    public float time
    {
        get => _clip is null ? 0f : (float)(CurrentPosition() / _clip.frequency);
        set
        {
            if (_clip is null) return;
            double frames = (float.IsFinite(value) ? value : 0f) * (double)_clip.frequency;
            Seek(Math.Clamp(frames, 0, _clip.samples - 1));
        }
    }

    /// <summary>Position in the main clip in sample frames.</summary>
    public int timeSamples
    {
        get => (int)CurrentPosition();
        set { if (_clip is not null) Seek(Math.Clamp(value, 0, _clip.samples - 1)); }
    }

    /// <summary>The gain the mix gives this source: its volume through its group chain (0 when muted).</summary>
    internal float MixGain => mute ? 0f : _volume * (outputGroup?.effectiveVolume ?? 1f);

    // One-shots started since the last Stop that the mix has not yet reported finished.
    private bool OneShotsSounding => _shotsStarted != _shotsAtStop && _shotsStarted != _voice.ShotsDone;

    // Takes in what the mix reported: a main clip that played to its end is stopped here too.
    private void Refresh()
    {
        if (_state == State.Stopped) return;
        if (_voice.EndedSerial == _serial)
        {
            _state = State.Stopped;
            _position = 0;
        }
    }

    private double CurrentPosition()
    {
        Refresh();
        if (_state != State.Stopped && _voice.TryGetPosition(_serial, out double mixed)) return mixed;
        return _position;
    }

    private void Seek(double frames)
    {
        Refresh();
        _position = frames;
        if (_state == State.Stopped) return; // Play starts from here
        _serial++;
        Send(AudioCommandKind.Seek, position: frames);
    }

    /// <summary>Plays the main clip from the start (or from <see cref="time"/> when it was set while stopped).</summary>
    public void Play() => StartMain(0);

    /// <summary>Plays the main clip after <paramref name="delay"/> output samples (44 100 a second).</summary>
    public void Play(ulong delay) => StartMain((long)Math.Min(delay, (ulong)AudioOutput.SampleRate * 3600));

    /// <summary>Plays the main clip after <paramref name="delay"/> seconds.</summary>
    public void PlayDelayed(float delay) =>
        StartMain(float.IsFinite(delay) && delay > 0f ? (long)Math.Round(Math.Min(delay, 3600f) * (double)AudioOutput.SampleRate) : 0);

    private void StartMain(long delayFrames)
    {
        if (_clip is null)
        {
            Log.Warning($"SoundSource on '{name}': Play without a clip");
            return;
        }
        if (!CanPlay("Play")) return;
        Refresh();
        if (_state != State.Stopped) _position = 0;
        _state = State.Playing;
        _serial++;
        Send(AudioCommandKind.Play, _clip, _position, delayFrames);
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
        _voice.Shots ??= new OneShotVoice[MaxOneShots];
        _shotsStarted++;
        Send(AudioCommandKind.OneShot, clip, scale: float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f);
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to the start.</summary>
    public void Stop()
    {
        _position = 0;
        if (!_sentAny) return; // it never played
        _state = State.Stopped;
        _shotsAtStop = _shotsStarted;
        Send(AudioCommandKind.Stop);
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        Refresh();
        if (_state != State.Playing) return;
        _state = State.Paused;
        Send(AudioCommandKind.Pause);
    }

    /// <summary>Goes on from where <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        Refresh();
        if (_state != State.Paused) return;
        _state = State.Playing;
        Send(AudioCommandKind.UnPause);
    }

    private void Send(AudioCommandKind kind, AudioClip? clip = null, double position = 0, long delay = 0, float scale = 1f)
    {
        var audio = AudioSystem.Current;
        _sentAny = true;
        _sentGain = MixGain;
        _sentPitch = _pitch;
        _sentLoop = loop;
        audio.Send(new AudioCommand
        {
            Kind = kind, Voice = _voice, Clip = clip, Position = position, Delay = delay, Scale = scale,
            Gain = _sentGain, Pitch = _pitch, Loop = loop, Serial = _serial,
            Stamp = kind == AudioCommandKind.Play && delay == 0 ? System.Diagnostics.Stopwatch.GetTimestamp() : 0,
        });
        audio.Track(this);
    }

    /// <summary>
    /// Tells the mix of volume, pitch, loop or group changes since the last command, the gain to be
    /// reached over <paramref name="glideFrames"/>; false once the source has nothing left to play.
    /// </summary>
    internal bool SyncToMix(AudioSystem audio, long glideFrames)
    {
        if (!_sentAny || (!isPlaying && !isPaused)) return false;
        float gain = MixGain;
        if (gain != _sentGain || _pitch != _sentPitch || loop != _sentLoop)
        {
            _sentGain = gain;
            _sentPitch = _pitch;
            _sentLoop = loop;
            audio.Send(new AudioCommand { Kind = AudioCommandKind.Params, Voice = _voice, Gain = gain, Pitch = _pitch, Loop = loop, Delay = glideFrames });
        }
        return true;
    }

    private bool CanPlay(string what)
    {
        if (IsDestroyed || Owner is null) return false;
        if (enabled && Owner.activeInHierarchy) return true;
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

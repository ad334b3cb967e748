using ZVCore.Utils;

namespace ZVAudio;

/// <summary>One channel of the audio service: a sound source routed into one mixer group.</summary>
public class AudioChannel : BaseBehaviour
{
    private float m_baseVolume = 1.0f;
    private SoundSource? m_audioSource;
    private Action? m_callback;
    private AudioMixerGroup? m_audioMixerGroup;
    private bool m_channelPaused;
    private Routine? m_pauseFn;
    // Game times at which a play's length has passed; each calls the latest callback, as a timer started
    // per play would. Kept in a reused list, large enough for a burst of chisel sounds within one clip's
    // length, so that playing a sound allocates nothing.
    [NotCloned] private readonly List<double> m_callbackDue = new List<double>(64);
    // A play asked for while its clip was still being made: started once it is, dropped by a later play or stop.
    private readonly record struct WaitingPlay(AudioClipReference clip, ulong delay, bool force, bool looping, Action? callback, float pitch);
    [NotCloned] private WaitingPlay? m_waiting;

    /// <summary>Adds the channel's sound source and routes it into <paramref name="mixerGroup"/>.</summary>
    public void Init(AudioMixerGroup? mixerGroup)
    {
        m_audioMixerGroup = mixerGroup;
        m_audioSource = sceneObject.AddComponent<SoundSource>();
        m_audioSource.outputGroup = mixerGroup;
    }

    /// <summary>Sets the channel volume applied at each <see cref="Play"/>.</summary>
    public void SetVolume(float volume = 1.0f) => m_baseVolume = volume;

    public float GetVolume() => m_baseVolume;

    public bool GetChannelPaused() => m_channelPaused;

    public void SetLooping(bool looping)
    {
        if (m_audioSource is not null) m_audioSource.loop = looping;
    }

    public SoundSource? GetAudioSource() => m_audioSource;

    public AudioMixerGroup? GetAudioMixerGroup() => m_audioMixerGroup;

    /// <summary>
    /// Plays the reference's clip, cutting a playing sound only when <paramref name="force"/> is set;
    /// <paramref name="callback"/> is called once the clip's length has passed. A clip still being
    /// made is played as soon as it is, unless another play or a stop comes first.
    /// </summary>
    public void Play(AudioClipReference? clip, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1.0f)
    {
        m_waiting = null;
        if (clip is { isComing: true })
        {
            m_waiting = new WaitingPlay(clip, delay, force, looping, callback, pitch);
            return;
        }
        var audioClip = clip?.audioClip;
        if (audioClip is null || m_audioSource is null) return;
        if (m_audioSource.isPlaying && !force) return;

        m_audioSource.clip = audioClip;
        m_audioSource.pitch = pitch;
        m_callback = callback;
        m_audioSource.volume = m_baseVolume * clip!.volume;
        m_audioSource.loop = looping;
        // Started on every play and never cancelled: it calls whatever callback is remembered when it ends.
        if (isActiveAndEnabled) m_callbackDue.Add(Time.timeAsDouble + audioClip.length);
        m_audioSource.Play(delay);
    }

    protected override void Update()
    {
        if (m_waiting is { } waiting && !waiting.clip.isComing)
            Play(waiting.clip, waiting.delay, waiting.force, waiting.looping, waiting.callback, waiting.pitch);
        if (m_callbackDue.Count == 0) return;
        double now = Time.timeAsDouble + 1e-6;
        for (int i = 0; i < m_callbackDue.Count; i++)
        {
            if (m_callbackDue[i] > now) continue;
            m_callbackDue.RemoveAt(i--);
            m_callback?.Invoke();
        }
    }

    // Like a timed routine, a pending end-of-clip call dies with the channel's object going inactive.
    protected override void OnDisable() => m_callbackDue.Clear();

    /// <summary>Plays the reference's clip once over what the channel plays, at <paramref name="volume"/> × the reference's volume.</summary>
    public void PlayOneShot(AudioClipReference? clip, float volume = 1.0f, float pitch = 1.0f)
    {
        var audioClip = clip?.audioClip;
        if (audioClip is null || m_audioSource is null) return;
        m_audioSource.PlayOneShot(audioClip, volume * clip!.volume);
        m_audioSource.pitch = pitch;
    }

    public void Stop()
    {
        m_waiting = null;
        m_audioSource?.Stop();
    }

    /// <summary>Pauses the channel at once, or fades it out over <paramref name="time"/> seconds and then pauses it.</summary>
    public void Pause(float time = 0f)
    {
        m_channelPaused = true;
        if (Mathf.Approximately(time, 0f))
        {
            m_audioSource?.Pause();
            return;
        }
        StartFade(0f, time);
    }

    /// <summary>Resumes the channel at once, or resumes it and fades it in to the base volume over <paramref name="time"/> seconds.</summary>
    public void Unpause(float time = 0f)
    {
        m_channelPaused = false;
        if (Mathf.Approximately(time, 0f))
        {
            m_audioSource?.UnPause();
            return;
        }
        StartFade(m_baseVolume, time);
    }

    private void StartFade(float target, float time)
    {
        if (m_pauseFn is not null) StopRoutine(m_pauseFn);
        m_pauseFn = StartRoutine(FadeTo(target, time));
    }

    private IEnumerator FadeTo(float target, float time)
    {
        var source = m_audioSource;
        if (source is null) yield break;
        // A source's volume stays within 0..1; aiming outside that range would never arrive.
        target = Mathf.Clamp01(target);
        float start = source.volume;
        // A fade-in resumes the source first; a source paused at full volume resumes too.
        if (target > 0f && (source.volume <= 0f || source.isPaused)) source.UnPause();
        while (true)
        {
            float step = MathF.Abs(target - start) * Time.deltaTime / time;
            source.volume = Mathf.MoveTowards(source.volume, target, step);
            if (Mathf.Approximately(source.volume, target))
            {
                source.volume = target;
                if (target <= 0f) source.Pause();
                m_pauseFn = null;
                yield break;
            }
            yield return null;
        }
    }
}

// TEMPORARY stand-ins for framework pieces other helpers are building; deleted as the real ones land.
namespace ZVCore.UI
{
    public class UIAnimator : ZVCore.Utils.BaseBehaviour
    {
        public List<string> m_animStates = new();
        public Animator? m_animator;
        private Action? m_pending;
        private string m_active = "";
        private bool m_started;
        protected override void Awake() { m_animator ??= GetComponent<Animator>(); }
        public void AddState(string name) { if (!m_animStates.Contains(name)) m_animStates.Add(name); }
        public string GetCurrentAnim() => m_active;
        public void PlayAnimation(string name, Action? onFinished, float startTime, bool checkIsPlayingFirst, float crossFade)
        {
            if (m_animator is null || !m_animator.enabled || !sceneObject.activeInHierarchy || !m_animStates.Contains(name)) return;
            m_pending = onFinished;
            m_active = name;
            m_started = false;
            m_animator.Play(name, 0, startTime);
        }
        protected override void Update()
        {
            if (m_animator is null || m_pending is null) return;
            var info = m_animator.GetCurrentAnimatorStateInfo(0);
            if (!m_started) { m_started = info.IsName(m_active); return; }
            if (!info.IsName(m_active) || info.normalizedTime >= 1f) { var c = m_pending; m_pending = null; c?.Invoke(); }
        }
    }
}

[Serializable]
public sealed class AudioClipReference { public object? audioClip; public float volume = 1f; }

public sealed class AudioSoundList : DataAsset
{
    public AudioClipReference[] ChiselSounds = Array.Empty<AudioClipReference>();
    public AudioClipReference[] RockFall = Array.Empty<AudioClipReference>();
    public AudioClipReference WinSound = new();
    public AudioClipReference Wipe = new();
    public AudioClipReference MusicMain = new();
}

public static class ProjectAudioChannels
{
    public const int CHANNEL_MAIN = 2;
    public const int CHANNEL_CHISLE1 = 3, CHANNEL_CHISLE2 = 4, CHANNEL_CHISLE3 = 5, CHANNEL_CHISLE4 = 6, CHANNEL_CHISLE5 = 7, CHANNEL_CHISLE6 = 8, CHANNEL_CHISLE7 = 9, CHANNEL_CHISLE8 = 10;
    public const int CHANNEL_ROCKS1 = 11, CHANNEL_ROCKS2 = 12, CHANNEL_ROCKS3 = 13, CHANNEL_ROCKS4 = 14, CHANNEL_ROCKS5 = 15, CHANNEL_ROCKS6 = 16, CHANNEL_ROCKS7 = 17, CHANNEL_ROCKS8 = 18;
    public const int CHANNEL_WIPE = 19;
}

internal static class PendingAudio
{
    internal static readonly List<(string what, int channel)> s_log = new();
    public static AudioSoundList? SoundList => null;
    public static void PlaySFX(AudioClipReference clip, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = 2, float pitch = 1f) => s_log.Add(("play", channel));
    public static void PlayMusic(AudioClipReference clip, ulong delay = 0, bool force = true, bool looping = true, Action? callback = null, int channel = 1, float pitch = 1f) => s_log.Add(("music", channel));
}

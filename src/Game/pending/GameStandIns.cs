// TEMPORARY stand-ins for framework pieces other helpers are building; deleted as the real ones land.
using ZVCore.Utils;

namespace ZVCore.Utils
{
    public abstract class BaseBehaviour : Behaviour { }

    public abstract class SceneSingleton<T> : BaseBehaviour where T : SceneSingleton<T>
    {
        private static T? s_instance;
        private static bool s_isInitialized;
        internal static void ResetSingleton() { s_instance = null; s_isInitialized = false; }
        public static T Instance
        {
            get
            {
                if (s_instance is not null && s_instance.IsAlive) return s_instance;
                s_instance = EngineObject.FindFirstObjectByType<T>();
                if (s_instance is null) { var so = new SceneObject(typeof(T).FullName!); s_instance = (T)so.AddComponent(typeof(T))!; }
                if (!s_isInitialized) { s_isInitialized = true; s_instance.Init(); }
                return s_instance;
            }
        }
        protected override void Awake()
        {
            if (s_instance is null || !s_instance.IsAlive) s_instance = (T)this;
            else if (s_instance != this) { EngineObject.DestroyNow(this); return; }
            if (!s_isInitialized) { s_isInitialized = true; s_instance.Init(); }
        }
        public virtual void Init() { }
        public static U? GetTypedInstance<U>() where U : T
        {
            if (s_instance is null || !s_instance.IsAlive)
            {
                s_instance = EngineObject.FindFirstObjectByType<U>();
                if (s_instance is null) { var so = new SceneObject(typeof(U).FullName!); s_instance = (U)so.AddComponent(typeof(U))!; }
                else if (!s_isInitialized) { s_isInitialized = true; s_instance.Init(); }
            }
            return s_instance as U;
        }
    }
}

namespace ZVCore.UI
{
    public class UIAnimator : BaseBehaviour
    {
        public readonly List<string> m_played = new();
        public void PlayAnimation(string name, Action? onFinished, float startTime, bool checkIsPlayingFirst, float crossFade)
        {
            m_played.Add(name);
            m_pending = onFinished;
        }
        public Action? m_pending;
        public void AnimationFinished() { var c = m_pending; m_pending = null; c?.Invoke(); }
    }
}

namespace ZVHaptics.Haptics
{
    public class HapticsManager : Behaviour
    {
        public enum HapticType { SELECTION = 0, LIGHT = 1, MEDIUM = 2, HEAVY = 3, NOTIFICATION = 4, SUCCESS = 5, WARNING = 6, FAIL = 7 }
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

public static class Zorvex
{
    internal static readonly Dictionary<string, int> s_ints = new();
    internal static readonly List<(string what, int channel)> s_audioLog = new();
    internal static readonly List<ZVHaptics.Haptics.HapticsManager.HapticType> s_haptics = new();
    internal static AudioSoundList s_soundList = new();
    public static AudioSoundList SoundList => s_soundList;
    public static int GetInt(string key, int def, string? subKey = null) => s_ints.TryGetValue(key + subKey, out var v) ? v : def;
    public static void SetInt(string key, int value, string? subKey = null) => s_ints[key + subKey] = value;
    public static void PlaySFX(AudioClipReference clip, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = 2, float pitch = 1f) => s_audioLog.Add(("play", channel));
    public static void PlayMusic(AudioClipReference clip, ulong delay = 0, bool force = true, bool looping = true, Action? callback = null, int channel = 1, float pitch = 1f) => s_audioLog.Add(("music", channel));
    public static void StopSFX(int channel = 2) => s_audioLog.Add(("stop", channel));
    public static void TriggerHaptics(ZVHaptics.Haptics.HapticsManager.HapticType type) => s_haptics.Add(type);
}

namespace ZVCore
{
    public sealed class Orvanta
    {
        private static Orvanta? s_instance;
        public static Orvanta Instance => s_instance ??= new Orvanta();
        public AudioAccess? Audio { get; set; } = new AudioAccess();
        public sealed class AudioAccess { public AudioSoundList AudioSoundList => Zorvex.s_soundList; }
    }
}

namespace ZVAudio
{
    public sealed class AudioManager { public const int CHANNEL_ONESHOT = -1, CHANNEL_MASTER = 0, CHANNEL_MUSIC = 1, CHANNEL_SFX = 2; }
}

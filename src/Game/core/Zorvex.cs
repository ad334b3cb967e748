/*
 * Gives game code static calls that can be made at any time, even before start-up. Each call
 * fetches Orvanta.Instance, which makes the facade on first use and so is not null, then goes
 * through Core, Audio or Haptics, which are null until their service is registered. Saved-value
 * calls use Core with a null test and a fallback. Most sound calls and haptics go through AudioFor
 * or HapticsFor instead, which also log the first call made without a service.
 */
using ZVCore;
using ZVHaptics.Haptics;

/// <summary>
/// The game's short way to the core facade: every operation forwards to <see cref="Orvanta.Instance"/>.
/// Saved-value reads made before start-up return the caller's default and writes do nothing, and so
/// does a one-shot sound (a click may come before the audio service exists). The other sound calls
/// and haptics do nothing too without their service, and the log says so once.
/// </summary>
public static class Zorvex
{
    /// <summary>
    /// With no core registered the answer is true and closeCallback is not called, so play is not
    /// held up by a call made too early.
    /// </summary>
    public static bool CheckCanPlay(Action? closeCallback = null) => Orvanta.Instance.Core?.CheckForConnectionToPlay(closeCallback) ?? true;

    public static bool IsInAirplaneMode() => Orvanta.Instance.Core?.IsAirplaneMode() ?? new ZVCore.Network.NetworkSettings().IsAirplaneMode();

    /// <summary>
    /// The channel is always passed on, so the default channel declared in AudioAccess is not used
    /// for calls made from here. The method's name goes to AudioFor only for the warning text.
    /// </summary>
    public static void PlaySFX(ZVAudio.AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = 2, float pitch = 1.0f) => Orvanta.Instance.AudioFor(nameof(PlaySFX))?.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

    public static void StopSFX(int channel = 2) => Orvanta.Instance.AudioFor(nameof(StopSFX))?.Stop(channel);

    public static void PlayMusic(ZVAudio.AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = true, Action? callback = null,
        int channel = 1, float pitch = 1.0f) => Orvanta.Instance.AudioFor(nameof(PlayMusic))?.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

    /// <summary>
    /// Reads Audio directly, not through AudioFor. The sound calls share one logged flag, so an
    /// early click going through AudioFor would use up the only warning and hide a later PlaySFX or
    /// PlayMusic made too soon.
    /// </summary>
    public static void PlayOneShotSFX(ZVAudio.AudioClipReference? clip, float volume = 1.0f, int channel = 2, float pitch = 1.0f) =>
        Orvanta.Instance.Audio?.PlayOneShotSFX(clip, volume, channel, pitch);

    public static void TriggerHaptics(HapticsManager.HapticType type) => Orvanta.Instance.HapticsFor(nameof(TriggerHaptics))?.Trigger(type);

    /// <summary>
    /// Before the core is registered this returns without a popup and without calling
    /// closedCallback.
    /// </summary>
    public static void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) =>
        Orvanta.Instance.Core?.ShowPopUpInfo(closedCallback, overrideBodyText);

    /// <summary>Writes every changed bucket and flushes the settings store.</summary>
    public static void Save() => Orvanta.Instance.Core?.SaveBucketData();

    /// <summary>
    /// The fallback applies only when Core is null; a saved 0 comes back as 0 and is not replaced
    /// by the default. A Core without a save service gives the default itself.
    /// </summary>
    public static int GetInt(string bucketKey, int defaultValue, string? subKey = null) => Orvanta.Instance.Core?.GetInt(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static void SetInt(string bucketKey, int value, string? subKey = null) => Orvanta.Instance.Core?.SetInt(bucketKey, value, subKey);
    public static float GetFloat(string bucketKey, float defaultValue, string? subKey = null) => Orvanta.Instance.Core?.GetFloat(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static void SetFloat(string bucketKey, float value, string? subKey = null) => Orvanta.Instance.Core?.SetFloat(bucketKey, value, subKey);
    public static bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) => Orvanta.Instance.Core?.GetBool(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static void SetBool(string bucketKey, bool value, string? subKey = null) => Orvanta.Instance.Core?.SetBool(bucketKey, value, subKey);
    public static long GetLong(string bucketKey, long defaultValue, string? subKey = null) => Orvanta.Instance.Core?.GetLong(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static void SetLong(string bucketKey, long value, string? subKey = null) => Orvanta.Instance.Core?.SetLong(bucketKey, value, subKey);
    /// <summary>
    /// A string can be null itself, so here the fallback also replaces a null result from Core, not
    /// only a missing Core.
    /// </summary>
    public static string GetString(string bucketKey, string defaultValue, string? subKey = null) => Orvanta.Instance.Core?.GetString(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static void SetString(string bucketKey, string? value, string? subKey = null) => Orvanta.Instance.Core?.SetString(bucketKey, value, subKey);

    /// <summary>
    /// The fallback list is new on each call and tied to no saved entry; pass it to SetList to
    /// store changes.
    /// </summary>
    public static List<T> GetList<T>(string bucketKey, string? subKey = null) => Orvanta.Instance.Core?.GetList<T>(bucketKey, subKey) ?? new List<T>();
    public static void SetList<T>(string bucketKey, List<T>? value, string? subKey = null) => Orvanta.Instance.Core?.SetList(bucketKey, value, subKey);
    public static Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string? subKey = null) where K : notnull =>
        Orvanta.Instance.Core?.GetDictionary<K, V>(bucketKey, subKey) ?? new Dictionary<K, V>();
    public static void SetDictionary<K, V>(string bucketKey, Dictionary<K, V>? value, string? subKey = null) where K : notnull =>
        Orvanta.Instance.Core?.SetDictionary(bucketKey, value, subKey);

    /// <summary>Adds <paramref name="increment"/> to the saved int (0 when absent) and returns the value written.</summary>
    public static int IncrementAndSetInt(string bucketKey, string? subKey = null, int increment = 1)
    {
        // With 4 saved and an increment of 3 this writes and returns 7; with nothing saved and the
        // default increment it gives 1. A negative increment subtracts.
        int value = GetInt(bucketKey, 0, subKey) + increment;
        // Before start-up this write is dropped and the read gives 0, so repeated calls each
        // return just the increment and do not count up. Save is not called here, so callers who
        // need the buckets written out at once must call it.
        SetInt(bucketKey, value, subKey);
        return value;
    }
}

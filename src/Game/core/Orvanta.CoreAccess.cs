/*
 * Puts saved data, device queries, network queries and the information popup behind one object
 * whose services may each be missing. Saved-value calls go to the SaveDataManager; without it
 * reads give the caller's default, or an empty collection for lists and dictionaries, and writes
 * are dropped. The device queries give null when their manager is gone, while the airplane-mode
 * query falls back to a new NetworkSettings and so still gives a real answer. The services are
 * fixed at construction, and the facade builds this object only once.
 */
using ZVCore.Network;
using ZVCore.SaveData;
using ZVCore.Stats;
using ZVCore.UI;
using ZVCore.Utils;

namespace ZVCore;

public partial class Orvanta
{
    /// <summary>
    /// Saved values by item key and sub key, device and network queries, the information popup.
    /// A read whose service is missing returns the caller's default; a write does nothing.
    /// </summary>
    public class CoreAccess
    {
        private readonly SaveDataManager? m_saveDataManager;
        private readonly UseStatsManager? m_useStatsManager;
        private readonly DeviceSettingsManager? m_deviceSettingsManager;
        private readonly LocalPushNotification? m_localPushNotification;
        private readonly CoreUI? m_coreUI;
        private readonly NetworkSettingsManager? m_networkSettingsManager;

        /// <summary>
        /// Any service may be null. InitialiseCoreOrvanta keeps the first CoreAccess it makes, so a
        /// service that is null here stays missing until the facade itself is reset; a second
        /// registration does not fill the gap.
        /// </summary>
        public CoreAccess(SaveDataManager? saveDataManager, UseStatsManager? useStatsManager,
            DeviceSettingsManager? deviceSettingsManager, LocalPushNotification? localPushNotification,
            CoreUI? coreUI, NetworkSettingsManager? networkSettingsManager)
        {
            m_saveDataManager = saveDataManager;
            m_useStatsManager = useStatsManager;
            // The field stays null when the manager fails the engine's existence test, which a
            // plain null check would not cover for a destroyed object.
            if (EngineObject.Exists(deviceSettingsManager)) m_deviceSettingsManager = deviceSettingsManager;
            m_localPushNotification = localPushNotification;
            m_coreUI = coreUI;
            m_networkSettingsManager = networkSettingsManager;
        }

        /// <summary>
        /// Hands out the manager itself, with no default to hide a missing one, so callers must
        /// test for null.
        /// </summary>
        public UseStatsManager? GetUseStats() => m_useStatsManager;

        /// <summary>
        /// The default comes before the sub key here but after it in the SaveDataManager, because
        /// the sub key is optional for callers. The other reads with a default swap the two in the
        /// same way.
        /// </summary>
        public int GetInt(string bucketKey, int defaultValue, string? subKey = null) =>
            m_saveDataManager is null ? defaultValue : m_saveDataManager.GetInt(bucketKey, subKey, defaultValue);

        public void SetInt(string bucketKey, int value, string? subKey = null) => m_saveDataManager?.SetInt(bucketKey, subKey, value);

        /// <summary>
        /// The matching SetLong saves text in the invariant culture, so the stored form does not
        /// change with the device's language: -1500 is saved as "-1500". A change to that format
        /// must keep values already saved readable by GetLong.
        /// </summary>
        public long GetLong(string bucketKey, long defaultValue, string? subKey = null) =>
            m_saveDataManager is null ? defaultValue : m_saveDataManager.GetLong(bucketKey, subKey, defaultValue);

        /// <summary>Stores the value's decimal text.</summary>
        public void SetLong(string bucketKey, long value, string? subKey = null) =>
            m_saveDataManager?.SetValue(bucketKey, subKey, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        /// <summary>
        /// Default and sub key are both strings, so passing them on in the wrong order would still
        /// compile and would read another entry.
        /// </summary>
        public string GetString(string bucketKey, string defaultValue, string? subKey = null) =>
            m_saveDataManager is null ? defaultValue : m_saveDataManager.GetString(bucketKey, subKey, defaultValue);

        public void SetString(string bucketKey, string? value, string? subKey = null) => m_saveDataManager?.SetValue(bucketKey, subKey, value);

        public bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) =>
            m_saveDataManager is null ? defaultValue : m_saveDataManager.GetBool(bucketKey, subKey, defaultValue);

        public void SetBool(string bucketKey, bool value, string? subKey = null) => m_saveDataManager?.SetBool(bucketKey, subKey, value);

        public float GetFloat(string bucketKey, float defaultValue, string? subKey = null) =>
            m_saveDataManager is null ? defaultValue : m_saveDataManager.GetFloat(bucketKey, subKey, defaultValue);

        public void SetFloat(string bucketKey, float value, string? subKey = null) => m_saveDataManager?.SetFloat(bucketKey, subKey, value);

        public void SetList<T>(string bucketKey, List<T>? list, string? subKey = null) => m_saveDataManager?.SetList(bucketKey, subKey, list);

        /// <summary>
        /// Takes no default: without the save service each call makes a new empty list, so callers
        /// can loop over it without a null test, and items added to it reach no save.
        /// </summary>
        public List<T> GetList<T>(string bucketKey, string? subKey = null) =>
            m_saveDataManager is null ? new List<T>() : m_saveDataManager.GetList<T>(bucketKey, subKey);

        public void SetDictionary<K, V>(string bucketKey, Dictionary<K, V>? dict, string? subKey = null) where K : notnull =>
            m_saveDataManager?.SetDictionary(bucketKey, subKey, dict);

        public Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string? subKey = null) where K : notnull =>
            m_saveDataManager is null ? new Dictionary<K, V>() : m_saveDataManager.GetDictionary<K, V>(bucketKey, subKey);

        public void DeleteKey(string bucketKey, string? subKey = null) => m_saveDataManager?.DeleteKey(bucketKey, subKey);

        /// <summary>Writes every changed bucket and flushes the settings store.</summary>
        public void SaveBucketData() => m_saveDataManager?.Save();

        /// <summary>
        /// Existence is tested again on each call because the manager can be destroyed after
        /// construction while this field still refers to it. Callers must handle null.
        /// </summary>
        public string? DeviceGetLanguageCode() =>
            EngineObject.Exists(m_deviceSettingsManager) ? m_deviceSettingsManager!.GetLanguageCode() : null;

        public string? DeviceGetRegion() =>
            EngineObject.Exists(m_deviceSettingsManager) ? m_deviceSettingsManager!.GetRegion() : null;

        public void CreateLocalPushNotification(long inMilisecons, string title, string messageBody, string cancelKey) { }

        /// <summary>
        /// Without a core UI nothing is shown and closedCallback is not called, so a flow that
        /// continues only from that callback would stop here.
        /// </summary>
        public void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) =>
            m_coreUI?.ShowInfoPopUp(closedCallback, overrideBodyText);

        /// <summary>The canvas of the core UI, or null.</summary>
        public Canvas? GetCanvas() => m_coreUI?.GetCanvas();

        /// <summary>Whether play may go on: always true; no popup is shown and the callback is not called.</summary>
        public bool CheckForConnectionToPlay(Action? closedCallback = null)
        {
            // The manager is still told of the check when there is one, but its outcome does not
            // affect the answer.
            m_networkSettingsManager?.CheckForConnectionToPlay(closedCallback);
            return true;
        }

        /// <summary>True exactly when the device reports no internet reachability.</summary>
        public bool IsAirplaneMode() => m_networkSettingsManager?.IsAirplaneMode() ?? new NetworkSettings().IsAirplaneMode();
    }
}

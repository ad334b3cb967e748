using System.Globalization;
using ZVCore.Utils;

namespace ZVGameplay
{
    /// <summary>Named whole-number amounts, each kept as decimal text under "Resource_" + id in the settings store.</summary>
    public class ResourcesManager : SceneSingleton<ResourcesManager>
    {
        public delegate void StringLongDelegate(string name, long longInteger);

        public const string PREFS_RESOURCE = "Resource_";

        /// <summary>Raised with the id and the new amount after every change and at registration.</summary>
        public static event StringLongDelegate? ResourceValueChanged;

        private readonly Dictionary<string, long> m_resourcesValues = new Dictionary<string, long>();

        static ResourcesManager() => EngineHost.RegisterStaticReset(() => ResourceValueChanged = null);

        protected override void Init() { }

        /// <summary>Loads a resource's saved amount; a second registration of the same id is refused.</summary>
        public void RegisterResource(string resourceId)
        {
            if (m_resourcesValues.ContainsKey(resourceId))
            {
                Log.Error($"ResourcesManager: resource '{resourceId}' is already registered");
                return;
            }
            long amount = SettingsStoreExtension.GetLong(PREFS_RESOURCE + resourceId, 0);
            m_resourcesValues.Add(resourceId, amount);
            ResourceValueChanged?.Invoke(resourceId, amount);
        }

        /// <summary>True when the resource is registered (asks quietly, unlike the other queries).</summary>
        public bool IsRegistered(string resourceId) => resourceId is not null && m_resourcesValues.ContainsKey(resourceId);

        public long GetResource(string resourceId) => TryGet(resourceId, out long v) ? v : 0;

        public void Add(string resourceId, long value)
        {
            if (!TryGet(resourceId, out long amount)) return;
            Store(resourceId, amount + value);
        }

        /// <summary>Sets an amount; an id not yet registered becomes registered.</summary>
        public void OverrideValue(string resourceId, long newValue) => Store(resourceId, newValue);

        public bool Purchase(string resourceId, long cost)
        {
            if (!TryGet(resourceId, out long amount) || amount < cost) return false;
            Store(resourceId, amount - cost);
            return true;
        }

        public bool CanAfford(string resourceId, long cost) => TryGet(resourceId, out long amount) && amount >= cost;

        private bool TryGet(string resourceId, out long amount)
        {
            if (m_resourcesValues.TryGetValue(resourceId, out amount)) return true;
            Log.Error($"ResourcesManager: resource '{resourceId}' is not registered");
            return false;
        }

        private void Store(string resourceId, long value)
        {
            SettingsStore.SetString(PREFS_RESOURCE + resourceId, value.ToString(CultureInfo.InvariantCulture));
            m_resourcesValues[resourceId] = value;
            ResourceValueChanged?.Invoke(resourceId, value);
        }
    }
}

/*
 * Holds the owned cosmetic ids and the equipped id in memory and copies both to the core's store
 * through Save. ConfigureSystem comes first, because it replaces the list with the loaded one.
 * Unlocking can equip in the same call, and static events report both steps.
 */
using ZVCore;

namespace ZVGameplay
{
    /// <summary>The unlocked cosmetic ids (in unlock order) and the equipped one, saved after every change.</summary>
    public class UnlockManager
    {
        public delegate void StringDelegate(string clientID);

        private const string KEY_UNLOCKED = "unlocked_items";
        private const string KEY_CURRENT = "current_cosmetic";

        public static event StringDelegate? CosmeticEquipped;
        public static event StringDelegate? CosmeticUnlocked;

        private string m_defaultCosmetic = "";
        private List<string> m_unlockedItems = new List<string>();
        private string m_currentCosmeticItem = "";

        static UnlockManager() => EngineHost.RegisterStaticReset(() => { CosmeticEquipped = null; CosmeticUnlocked = null; });

        /// <summary>Loads the saved state; on the first start the default item is unlocked, equipped and saved.</summary>
        public void ConfigureSystem(string defaultCosmetic)
        {
            m_defaultCosmetic = defaultCosmetic;
            // A missing core gives an empty list just as a missing save does, so both take the
            // first-start branch below.
            m_unlockedItems = Core?.GetList<string>(KEY_UNLOCKED) ?? new List<string>();
            if (m_unlockedItems.Count == 0)
            {
                m_unlockedItems.Add(defaultCosmetic);
                m_currentCosmeticItem = defaultCosmetic;
                Save();
            }
            else
            {
                m_currentCosmeticItem = Core?.GetString(KEY_CURRENT, defaultCosmetic) ?? defaultCosmetic;
            }
        }

        public void UnlockItemWithClientID(string clientID, bool equip)
        {
            // An empty or already owned id stops here, so this method adds no duplicate and raises
            // no event for it.
            if (string.IsNullOrEmpty(clientID) || m_unlockedItems.Contains(clientID)) return;
            m_unlockedItems.Add(clientID);
            // The id must be in the list by now, since Equip ignores ids that are not. Listeners
            // therefore hear CosmeticEquipped before CosmeticUnlocked.
            if (equip) Equip(clientID);
            CosmeticUnlocked?.Invoke(clientID);
            Save();
        }

        /// <summary>Equips an unlocked item; an id not unlocked is ignored.</summary>
        public void Equip(string clientID)
        {
            if (!HasUnlockedItem(clientID)) return;
            m_currentCosmeticItem = clientID;
            CosmeticEquipped?.Invoke(clientID);
            Save();
        }

        public void RemoveUnlock(string clientID)
        {
            if (m_unlockedItems.Remove(clientID)) Save();
        }

        public int NumberOfCosmeticsUnlocked() => m_unlockedItems.Count;
        public string GetCurrentCosmetic() => m_currentCosmeticItem;
        /// <summary>
        /// Returns the live list, not a copy: edits made to it directly change what is owned
        /// without a save.
        /// </summary>
        public List<string> GetUnlockedItems() => m_unlockedItems;
        public bool HasUnlockedItem(string clientID) => !string.IsNullOrEmpty(clientID) && m_unlockedItems.Contains(clientID);

        private static Orvanta.CoreAccess? Core => Orvanta.Instance.Core;

        /// <summary>
        /// Writes both keys together, whichever one changed. With no core nothing is written and
        /// the state lives in memory only.
        /// </summary>
        private void Save()
        {
            Core?.SetList(KEY_UNLOCKED, m_unlockedItems);
            Core?.SetString(KEY_CURRENT, m_currentCosmeticItem);
        }
    }
}

/*
 * Joins a catalogue of cosmetic assets to an UnlockManager that holds which ids are unlocked and
 * which is equipped. Awake creates that manager and Start configures it with the default item's
 * id, so unlock state should be used only after Start. The two sides meet through clientID: the
 * manager supplies ids, and lookups here turn them into catalogue entries, skipping null ones.
 * Cycling filters the catalogue to unlocked entries, finds the equipped id's position there, steps
 * with wrap-around and equips the id it lands on.
 */
using ZVCore.Utils;

namespace ZVGameplay
{
    /// <summary>The cosmetics catalogue and the player's unlocked and equipped items.</summary>
    public class CosmeticManager : SceneSingleton<CosmeticManager>
    {
        public List<CosmeticData> m_cosmetics = new List<CosmeticData>();
        public CosmeticData? m_defaultCosmetic;
        [NotCloned] private UnlockManager m_cosmeticManager = new UnlockManager();

        protected override void Awake()
        {
            // Replaces the manager made by the field initialiser, so anything done to that one
            // before Awake is dropped.
            m_cosmeticManager = new UnlockManager();
            base.Awake();
        }

        protected override void Start()
        {
            if (m_defaultCosmetic is null)
            {
                Log.Error($"CosmeticManager on '{name}' has no default cosmetic");
                return;
            }
            // Reached only with a default cosmetic assigned; without one the error is logged and
            // the manager stays unconfigured.
            m_cosmeticManager.ConfigureSystem(m_defaultCosmetic.clientID);
        }

        protected override void Init() { }

        public UnlockManager Unlocks => m_cosmeticManager;

        public bool IsClientIDValid(string clientID)
        {
            // Refused before the scan because clientID defaults to "", and an asset left without
            // an id would otherwise match.
            if (string.IsNullOrEmpty(clientID)) return false;
            foreach (var c in m_cosmetics) if (c is not null && c.clientID == clientID) return true;
            return false;
        }

        public void UnlockItemWithClientID(string clientID, bool equip)
        {
            // Only ids in the catalogue reach the manager; an unknown one is logged and changes
            // nothing.
            if (!IsClientIDValid(clientID))
            {
                Log.Error(clientID + "  is not a valid unlock id");
                return;
            }
            m_cosmeticManager.UnlockItemWithClientID(clientID, equip);
        }

        /// <summary>
        /// The id goes to the manager without a catalogue check; callers that need one can ask
        /// IsClientIDValid first.
        /// </summary>
        public void EquipCosmetic(string clientID) => m_cosmeticManager.Equip(clientID);

        /// <summary>The first catalogue entry with the id, or the default item.</summary>
        public CosmeticData? GetCosmeticFromClientID(string clientID)
        {
            foreach (var c in m_cosmetics) if (c is not null && c.clientID == clientID) return c;
            return m_defaultCosmetic;
        }

        /// <summary>
        /// An equipped id that has no catalogue entry resolves to the default item, which is itself
        /// null when none is assigned.
        /// </summary>
        public CosmeticData? GetEquippedCosmetic() => GetCosmeticFromClientID(m_cosmeticManager.GetCurrentCosmetic());
        public SceneObject? GetEquipped() => GetEquippedCosmetic()?.gameObject;
        public string GetClientIDOfCurrentCosmetic() => m_cosmeticManager.GetCurrentCosmetic();
        public bool HasUnlockedCosmetic(string clientID) => m_cosmeticManager.HasUnlockedItem(clientID);

        /// <summary>A new list of catalogue entries in catalogue order, only the unlocked ones when asked.</summary>
        public List<CosmeticData> GetAllCosmeticsInGame(bool onlyIncludeUnlocked)
        {
            var list = new List<CosmeticData>();
            foreach (var c in m_cosmetics)
                if (c is not null && (!onlyIncludeUnlocked || m_cosmeticManager.HasUnlockedItem(c.clientID))) list.Add(c);
            return list;
        }

        /// <summary>
        /// The position is relative to the filtered list, so pass the same flag when turning it
        /// back into an id. It is -1 when the equipped id is not in that list.
        /// </summary>
        public int GetIndexBasedOnCurrentEquipped(bool onlyIncludeUnlocked)
        {
            var list = GetAllCosmeticsInGame(onlyIncludeUnlocked);
            string current = m_cosmeticManager.GetCurrentCosmetic();
            for (int i = 0; i < list.Count; i++) if (list[i].clientID == current) return i;
            return -1;
        }

        /// <summary>The id at an index of the (optionally unlocked-only) catalogue; "" for an index outside it.</summary>
        public string ClientIDFromUnlockedIndex(int index, bool onlyIncludeUnlocked)
        {
            var list = GetAllCosmeticsInGame(onlyIncludeUnlocked);
            if (index < 0 || index >= list.Count)
            {
                Log.Error($"CosmeticManager: index {index} is outside the {list.Count} cosmetics");
                return "";
            }
            return list[index].clientID;
        }

        public int NumberOfUnlocks() => m_cosmeticManager.NumberOfCosmeticsUnlocked();

        /// <summary>
        /// One less than the raw entry count, null entries included, and never below 1: 5 entries
        /// give 4, while 1 or 0 give 1.
        /// </summary>
        public int NumberOfCosmetics() => Math.Max(1, m_cosmetics.Count - 1);

        /// <summary>
        /// With nothing unlocked the index falls outside the empty list, so an error is logged and
        /// "" comes back.
        /// </summary>
        public string GetNextCosmeticID() => ClientIDFromUnlockedIndex(NextIndex(), true);
        public string GetPreviousCosmeticID() => ClientIDFromUnlockedIndex(PreviousIndex(), true);

        public CosmeticData? GetNextCosmetic() => GetCosmeticFromClientID(GetNextCosmeticID());

        public void CycleForwardsThroughCosmetics() => EquipCosmetic(GetNextCosmeticID());
        public void CycleBackwardThroughCosmetics() => EquipCosmetic(GetPreviousCosmeticID());

        // Indexes among the unlocked catalogue entries. The count is that of the filtered list, so a
        // saved id missing from the catalogue can never push an index past its end.
        private int NextIndex()
        {
            int n = GetAllCosmeticsInGame(true).Count;
            int i = GetIndexBasedOnCurrentEquipped(true);
            // With 3 unlocked, index 2 wraps to 0 and index 0 goes to 1; an equipped id not found
            // (-1) also starts at 0.
            return i + 1 > n - 1 ? 0 : i + 1;
        }

        private int PreviousIndex()
        {
            int n = GetAllCosmeticsInGame(true).Count;
            int i = GetIndexBasedOnCurrentEquipped(true);
            // With 3 unlocked, index 0 wraps to 2, and so does -1 for an id not found; with none
            // unlocked the result is -1.
            return i - 1 >= 0 ? i - 1 : n - 1;
        }
    }
}

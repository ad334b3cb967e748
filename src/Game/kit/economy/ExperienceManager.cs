/*
 * Forwards granted experience to the Experience component on the same object and turns the outcome
 * into static events. Init has to find that component first; without it the getters read 0 and
 * GiveXP does nothing. With m_saveBetweenBoots on, Init restores level and experience from the
 * settings store and GiveXP writes them back.
 */
using ZVCore.Utils;

namespace ZVGameplay
{
    /// <summary>Fronts the <see cref="Experience"/> on its object: grants experience, announces progress and level-ups, optionally saves them.</summary>
    public class ExperienceManager : SceneSingleton<ExperienceManager>
    {
        public delegate void FloatDelegate(float floatValue);
        public delegate void LevelUpDelegate(int level, int reward);

        public const string CURRENT_XP = "current_xp";
        public const string CURRENT_LEVEL = "current_level";

        public static event FloatDelegate? XPChanged;
        public static event LevelUpDelegate? LevelUp;

        public bool m_saveBetweenBoots;
        private Experience? m_xp;

        static ExperienceManager() => EngineHost.RegisterStaticReset(() => { XPChanged = null; LevelUp = null; });

        public int Level => m_xp?.Level ?? 0;
        public float CurrentXPNormalized => m_xp?.CurrentXPNormalized ?? 0f;
        public int CurrentXP => m_xp?.CurrentXP ?? 0;
        public int MaxLevel => m_xp?.MaxLevel ?? 0;

        protected override void Init()
        {
            m_xp = GetComponent<Experience>();
            if (m_xp is null)
            {
                Log.Error($"ExperienceManager on '{name}' has no Experience on its object");
                return;
            }
            if (m_saveBetweenBoots) m_xp.Init(SettingsStore.GetInt(CURRENT_LEVEL, 0), SettingsStore.GetInt(CURRENT_XP, 0));
        }

        public void GiveXP(int xp)
        {
            if (m_xp is null) return;
            if (m_xp.GiveXP(xp))
            {
                // The component has already moved up, so both arguments describe the level
                // reached: going from 0 to 1 sends 1 and the reward in table entry 1.
                LevelUp?.Invoke(m_xp.Level, m_xp.GetReward(m_xp.Level));
                if (m_saveBetweenBoots) SettingsStore.SetInt(CURRENT_LEVEL, m_xp.Level);
            }
            XPChanged?.Invoke(m_xp.CurrentXPNormalized);
            // Written after a level-up too, because per-level counting lowers the amount then: 90
            // plus 30 against a threshold of 100 leaves 20.
            if (m_saveBetweenBoots) SettingsStore.SetInt(CURRENT_XP, m_xp.CurrentXP);
        }
    }
}

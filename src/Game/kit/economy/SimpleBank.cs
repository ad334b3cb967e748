using ZVCore.Utils;

namespace ZVGameplay
{
    /// <summary>The player's money balance, saved in the game's bucket; every change is announced with the new balance.</summary>
    public class SimpleBank : SceneSingleton<SimpleBank>
    {
        public delegate void LongDelegate(long longInteger);

        private const string KEY_MONEY = "simple_bank_money";

        /// <summary>Raised with the new balance after every change and once at initialisation.</summary>
        public static event LongDelegate? MoneyValueChanged;

        private long m_money;

        static SimpleBank() => EngineHost.RegisterStaticReset(() => MoneyValueChanged = null);

        public long Money => m_money;

        protected override void Init()
        {
            m_money = Zorvex.GetLong(KEY_MONEY, 0, null);
            MoneyValueChanged?.Invoke(m_money);
        }

        /// <summary>Adds (or, for a negative amount, takes) money; nothing is refused.</summary>
        public void AddMoney(long money) => SetAndAnnounce(m_money + money);

        public void OverrideMoney(long money) => SetAndAnnounce(money);

        /// <summary>Spends <paramref name="cost"/> when the balance covers it; false and no change otherwise.</summary>
        public bool Purchase(long cost)
        {
            if (m_money < cost) return false;
            SetAndAnnounce(m_money - cost);
            return true;
        }

        public bool CanAfford(long cost) => m_money >= cost;

        private void SetAndAnnounce(long value)
        {
            m_money = value;
            Zorvex.SetLong(KEY_MONEY, m_money, null);
            MoneyValueChanged?.Invoke(m_money);
        }
    }
}

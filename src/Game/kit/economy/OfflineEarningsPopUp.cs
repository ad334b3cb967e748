using System.Globalization;
using ZVCore.UI;

namespace ZVGameplay
{
    /// <summary>The popup that pays money for the minutes the player was away.</summary>
    public class OfflineEarningsPopUp : PopUpBase
    {
        public const string PREFAB_PATH = "Prefabs/Popups/OfflineEarningsPopUp";

        private static bool s_isShowing;

        public Text? m_amountUI;
        public string m_earnedAmountFormat = "#,##0";
        private int m_amount;
        public string m_symbol = "$";

        static OfflineEarningsPopUp() => EngineHost.RegisterStaticReset(() => s_isShowing = false);

        public static bool IsShowing() => s_isShowing;

        /// <summary>The amount paid: the rate per minute, rounded half to even, times the whole minutes away.</summary>
        public int Amount => m_amount;

        protected override void Awake()
        {
            base.Awake();
            s_isShowing = true;
        }

        public void Configure(int time, float earningsPerMinute)
        {
            int rate = (int)MathF.Round(earningsPerMinute, MidpointRounding.ToEven);
            m_amount = unchecked(rate * (time / 60));
            if (m_amountUI is not null)
                m_amountUI.text = m_symbol + m_amount.ToString(m_earnedAmountFormat, CultureInfo.CurrentCulture);
            s_isShowing = true;
        }

        /// <summary>Collects: the clock restarts, the money goes to the bank, the popup closes.</summary>
        public void OnContinueButtonPressed()
        {
            UpgradeManager.Instance?.ResetOfflineTime();
            SimpleBank.Instance?.AddMoney(m_amount);
            Close();
            s_isShowing = false;
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
        }
    }
}

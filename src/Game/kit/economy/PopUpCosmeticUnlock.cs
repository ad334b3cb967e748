/*
 * Config fills the popup with one cosmetic and can start a timed close; the close button is the
 * other way out. Both run Award before Close, and Award grants the item only when Config was told
 * to.
 */
using ZVCore.UI;

namespace ZVGameplay
{
    /// <summary>Presents a newly won cosmetic; the back button never closes it.</summary>
    public class PopUpCosmeticUnlock : PopUpBase
    {
        public const float CLOSED_DELAY = 2f;
        public static string PREFAB_NAME = "Prefabs/Popups/PopUpCosmeticUnlock";

        public Image? m_displayImage;
        public Text? m_displayName;
        private Action? m_closeCallback;
        private bool m_autoAwardUnlock;
        private CosmeticData? m_unlockData;

        public void Config(CosmeticData unlockData, Action? closeCallback, bool autoClose, bool awardOnClose)
        {
            m_unlockData = unlockData;
            m_closeCallback = closeCallback;
            m_autoAwardUnlock = awardOnClose;
            if (m_displayImage is not null) m_displayImage.sprite = unlockData.displayImage;
            if (m_displayName is not null) m_displayName.text = unlockData.localKey;
            // Without autoClose no timer runs, and the popup waits for its button because the back
            // button is refused.
            if (autoClose) StartRoutine(DelayedClose());
        }

        public void OnCloseButtonPressed()
        {
            Award();
            Close();
        }

        public override bool AllowHardBackButtonPress() => false;

        private IEnumerator DelayedClose()
        {
            // The grant comes after this wait, not when the popup opens.
            yield return Wait.Seconds(CLOSED_DELAY);
            Award();
            m_closeCallback?.Invoke();
            Close();
        }

        private void Award()
        {
            // With awardOnClose false the popup only displays the item and leaves the unlock list
            // alone.
            if (m_autoAwardUnlock && m_unlockData is not null)
                CosmeticManager.Instance?.UnlockItemWithClientID(m_unlockData.clientID, true);
        }
    }
}

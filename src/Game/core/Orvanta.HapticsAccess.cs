/*
 * Forwards haptic pulses, bursts and the enabled switch to the one HapticsManager given at
 * construction, keeping no state of its own. The facade builds this object only on the first
 * registration, so the manager stays the same until the facade is reset.
 */
using ZVHaptics.Haptics;

namespace ZVCore;

public partial class Orvanta
{
    /// <summary>Haptic pulses through the haptics service (which start-up has made).</summary>
    public class HapticsAccess
    {
        private readonly HapticsManager m_hapticsManager;

        public HapticsAccess(HapticsManager hapticsManager)
        {
            m_hapticsManager = hapticsManager;
        }

        public void Trigger(HapticsManager.HapticType hapticType) => m_hapticsManager.Trigger(hapticType);

        public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f,
            HapticsManager.HapticType hapticType = HapticsManager.HapticType.MEDIUM, bool useRealTime = false) =>
            m_hapticsManager.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime);

        public bool GetSupported() => m_hapticsManager.Supported;

        public bool GetEnabled() => m_hapticsManager.Enabled;

        /// <summary>
        /// Sets the manager's own switch, which GetEnabled reads back, so other users of the same
        /// manager share the setting.
        /// </summary>
        public void SetEnabled(bool enabled) => m_hapticsManager.Enabled = enabled;
    }
}

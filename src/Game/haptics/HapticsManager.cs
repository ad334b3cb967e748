using ZVCore;
using ZVCore.SaveData;
using ZVCore.Utils;

namespace ZVHaptics.Haptics;

/// <summary>
/// The haptics service: pulses on request, in random-paced bursts, and for every pressed UI control.
/// The saved switch turns it off; a device too weak for haptics never pulses.
/// </summary>
public class HapticsManager : BaseBehaviour
{
    /// <summary>Controls with this tag give no automatic pulse when pressed.</summary>
    public const string TAG_DONT_TRIGGER_HAPTIC = "DontTriggerHaptic";

    public enum HapticType
    {
        SELECTION = 0,
        LIGHT = 1,
        MEDIUM = 2,
        HEAVY = 3,
        NOTIFICATION = 4,
        SUCCESS = 5,
        WARNING = 6,
        FAIL = 7,
    }

    private HapticsBase? m_haptics;
    private bool m_supported;

    /// <summary>Makes the platform implementation and decides, once, whether haptics are supported.</summary>
    public void Initialise()
    {
        m_haptics = PlatformServices.CreateHaptics();
        m_supported = m_haptics.IsSupported();
        DebugLogger.Info("Haptics", $"{m_haptics.GetType().Name}: {(m_supported ? "supported" : "not supported on this device")}");
    }

    /// <summary>The saved switch, read from the save store every time.</summary>
    public bool Enabled
    {
        get => Orvanta.Instance.Core?.GetBool(BucketHaptic.KEY_HAPTIC_ENABLED, true) ?? true;
        set => Orvanta.Instance.Core?.SetBool(BucketHaptic.KEY_HAPTIC_ENABLED, value);
    }

    public bool Supported => m_supported;

    /// <summary>One pulse, when the device supports haptics and the switch is on.</summary>
    public void Trigger(HapticType type)
    {
        if (m_haptics is null || !m_supported || !Enabled) return;
        m_haptics.Trigger((int)type);
    }

    /// <summary>A run of pulses, each followed by a random wait of up to <paramref name="timeBetweenHapticsBurst"/> seconds.</summary>
    public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f,
        HapticType hapticType = HapticType.MEDIUM, bool useRealTime = false)
    {
        if (!isActiveAndEnabled)
        {
            DebugLogger.Warning("Haptics", "A burst was asked for while the haptics object is inactive; it was skipped");
            return;
        }
        StartRoutine(BurstRoutine(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime));
    }

    /// <summary>The automatic pulse: a selection pulse for every pressed UI control.</summary>
    protected override void Update()
    {
        // The pointer test comes first: it is free, while the switch is a save-store read.
        if (!Input.pointerDown || !Enabled) return;
        var selected = EventSystem.Current.currentSelectedObject;
        if (selected is null || selected.GetComponent<Selectable>() is null || selected.CompareTag(TAG_DONT_TRIGGER_HAPTIC)) return;
        Orvanta.Instance.Haptics?.Trigger(HapticType.SELECTION);
    }

    private IEnumerator BurstRoutine(int amount, float timeBetween, HapticType type, bool useRealTime)
    {
        var random = new Random();
        for (int i = 0; i < amount; i++)
        {
            Trigger(type);
            float wait = timeBetween * random.NextSingle();
            if (useRealTime) yield return Wait.RealSeconds(wait);
            else yield return Wait.Seconds(wait);
        }
    }
}

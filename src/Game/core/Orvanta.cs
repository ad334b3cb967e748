namespace ZVCore;

/// <summary>
/// The core facade: the one way game code reaches saving, device and network queries, sounds, music
/// and haptics. Start-up registers the services; before that <see cref="Audio"/> and
/// <see cref="Haptics"/> are null and <see cref="Core"/> answers with the callers' defaults.
/// </summary>
public partial class Orvanta
{
    private AudioAccess? m_audioAccess;
    private CoreAccess? m_coreAccess;
    private static Orvanta? s_instance;
    private HapticsAccess? m_hapticsAccess;
    private bool m_missingAudioLogged;
    private bool m_missingHapticsLogged;

    static Orvanta() => FrameworkStatics.EnsureRegistered();

    /// <summary>The facade, made on first use.</summary>
    public static Orvanta Instance => s_instance ??= new Orvanta();

    public CoreAccess? Core => m_coreAccess;
    public AudioAccess? Audio => m_audioAccess;
    public HapticsAccess? Haptics => m_hapticsAccess;

    /// <summary>Registers the core services; only the first registration counts.</summary>
    public void InitialiseCoreOrvanta(SaveData.SaveDataManager? saveDataManager, Stats.UseStatsManager? useStatsManager,
        Utils.DeviceSettingsManager? deviceSettingsManager, Utils.LocalPushNotification? localPushNotification,
        UI.CoreUI? coreUI, Network.NetworkSettingsManager? networkSettingsManager)
    {
        m_coreAccess ??= new CoreAccess(saveDataManager, useStatsManager, deviceSettingsManager, localPushNotification, coreUI, networkSettingsManager);
    }

    /// <summary>Registers the audio service, replacing any earlier registration.</summary>
    public void InitialiseAudioOrvanta(ZVAudio.AudioManager audioManager)
    {
        m_audioAccess = new AudioAccess(audioManager);
    }

    /// <summary>Registers the haptics service; only the first registration counts.</summary>
    public void InitialiseHapticsOrvanta(ZVHaptics.Haptics.HapticsManager hapticsManager)
    {
        m_hapticsAccess ??= new HapticsAccess(hapticsManager);
    }

    /// <summary>The audio service for a call that needs it, or null (said once in the log) before start-up has registered it.</summary>
    internal AudioAccess? AudioFor(string call)
    {
        if (m_audioAccess is null) LogMissingOnce(ref m_missingAudioLogged, "audio", call);
        return m_audioAccess;
    }

    /// <summary>The haptics service for a call that needs it, or null (said once in the log) before start-up has registered it.</summary>
    internal HapticsAccess? HapticsFor(string call)
    {
        if (m_hapticsAccess is null) LogMissingOnce(ref m_missingHapticsLogged, "haptics", call);
        return m_hapticsAccess;
    }

    private static void LogMissingOnce(ref bool logged, string service, string call)
    {
        if (logged) return;
        logged = true;
        Log.Warning($"Zorvex.{call}: there is no {service} service yet (start-up has not run); this and later such calls do nothing");
    }

    /// <summary>Forgets the facade (a new engine host starts without one).</summary>
    internal static void ResetStatics() => s_instance = null;
}

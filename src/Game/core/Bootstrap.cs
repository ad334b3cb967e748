/*
 * Sets up the game's long-lived services from Awake, with s_instance deciding which copy does the
 * work: the first claims it, and a later copy destroys its own scene object and stops there. Core
 * services, audio and haptics are built in that order, each through RunStep, and handed to
 * Orvanta.Instance at the end of their step. Scene objects listed in m_sceneExecutionOrder are
 * activated afterwards. Start, pause and quit act only on the claimed instance, and reach services
 * through fields that stay null if their step failed early.
 */
using ZVAudio;
using ZVAudio.Interface;
using ZVCore.Events;
using ZVCore.Interface;
using ZVCore.Network;
using ZVCore.SaveData;
using ZVCore.Stats;
using ZVCore.UI;
using ZVCore.Utils;
using ZVHaptics.Haptics;

namespace ZVCore;

/// <summary>
/// The start-up component of the first scene. At its creation it makes the core services in a
/// fixed order, registers them in the facade, and only then activates the scene objects that carry
/// the game; it forwards pause and quit to the services and asks once for the storage permission.
/// </summary>
public class Bootstrap : BaseBehaviour
{
    public const string KEY_PERMISSIONS_ASKED = "permissions_asked";
    public const string PERMISSION_WRITE_EXTERNAL_STORAGE = "android.permission.WRITE_EXTERNAL_STORAGE";
    private const string LOG_SYSTEM = "Bootstrap";

    public CoreUIInterface? m_coreUIInterface;
    public SaveDataInterface? m_saveDataInterface;
    public AudioInterface? m_audioInterface;
    /// <summary>
    /// Array order is activation order. A missing entry is tolerated: it is logged and passed over.
    /// </summary>
    public SceneObject?[] m_sceneExecutionOrder = Array.Empty<SceneObject?>();

    private static Bootstrap? s_instance;

    /// <summary>
    /// Null until the matching Init method assigns them, and still null in a second copy or after a
    /// step that threw first, so callers of the public getters must allow for null.
    /// </summary>
    private SaveDataManager? m_saveDataManager;
    private UseStatsManager? m_useStatsManager;
    private AppDelegateLoudspeaker? m_appDelegateLoudspeaker;
    private DeviceSettingsManager? m_deviceSettingsManager;
    private LocalPushNotification? m_localPushNotification;
    private CoreUI? m_coreUI;
    private NetworkSettingsManager? m_networkSettingsManager;
    private AudioManager? m_audioManager;
    private HapticsManager? m_hapticsManager;

    /// <summary>
    /// A static constructor runs before the first instance is made or the first static member is
    /// used, so this registration precedes any Awake here. Reading one of the constants does not
    /// trigger it.
    /// </summary>
    static Bootstrap() => FrameworkStatics.EnsureRegistered();

    /// <summary>The one live start-up component, or null before start-up.</summary>
    public static Bootstrap? Instance => s_instance;

    public SaveDataManager? SaveDataManager => m_saveDataManager;
    public UseStatsManager? UseStatsManager => m_useStatsManager;
    public AudioManager? AudioManager => m_audioManager;
    public HapticsManager? HapticsManager => m_hapticsManager;

    protected override void Awake()
    {
        if (s_instance is not null)
        {
            // The first scene loaded again: the services already exist.
            Destroy(sceneObject);
            return;
        }
        // Claimed before any step runs, so Instance is already set while the services are still
        // being built.
        s_instance = this;
        sceneObject.KeepAcrossLoads();
        DebugLogger.Setup();
        RunStep("core services", InitCoreServices);
        RunStep("audio", InitAudio);
        RunStep("haptics", InitHaptics);
        ActivateSceneExecutionOrder();
    }

    private void InitCoreServices()
    {
        m_saveDataManager = new SaveDataManager();
        // A delegate that Exists rejects is passed on as a plain null.
        m_saveDataManager.Initialise(Exists(m_saveDataInterface) ? m_saveDataInterface : null);
        m_useStatsManager = new UseStatsManager();
        // Needs the save data manager, so that one must be made and initialised first.
        m_useStatsManager.Initialise(m_saveDataManager);

        var loudspeakerObject = new SceneObject("AppDelegateLoudspeaker");
        loudspeakerObject.KeepAcrossLoads();
        m_appDelegateLoudspeaker = loudspeakerObject.AddComponent<AppDelegateLoudspeaker>();
        m_appDelegateLoudspeaker.SetReadyForMessages();
        m_appDelegateLoudspeaker.ReceivedMemoryWarning += HandleRecievedMemoryWarning;

        var deviceSettingsObject = new SceneObject("DeviceSettingsManager");
        deviceSettingsObject.KeepAcrossLoads();
        deviceSettingsObject.transform.SetParent(transform.parent, false);
        m_deviceSettingsManager = deviceSettingsObject.AddComponent<DeviceSettingsManager>();

        m_localPushNotification = new LocalPushNotification();

        var uiDelegate = Exists(m_coreUIInterface) ? m_coreUIInterface : null;
        m_coreUI = new CoreUI();
        m_coreUI.Initialise(uiDelegate);

        m_networkSettingsManager = new NetworkSettingsManager();
        m_networkSettingsManager.SetDelegate(uiDelegate);
        m_networkSettingsManager.SetNetworkSettings(new NetworkSettings());

        // Registration comes last in the step: if anything above throws, the facade receives none
        // of these six, though the fields assigned so far keep their objects.
        Orvanta.Instance.InitialiseCoreOrvanta(m_saveDataManager, m_useStatsManager, m_deviceSettingsManager,
            m_localPushNotification, m_coreUI, m_networkSettingsManager);
    }

    private void InitAudio()
    {
        m_audioManager = new AudioManager();
        m_audioManager.Initialise(Exists(m_audioInterface) ? m_audioInterface : null);
        Orvanta.Instance.InitialiseAudioOrvanta(m_audioManager);
    }

    private void InitHaptics()
    {
        var hapticsObject = new SceneObject("Haptics");
        hapticsObject.transform.SetParent(transform.parent, false);
        hapticsObject.KeepAcrossLoads();
        m_hapticsManager = hapticsObject.AddComponent<HapticsManager>();
        m_hapticsManager.Initialise();
        Orvanta.Instance.InitialiseHapticsOrvanta(m_hapticsManager);
    }

    /// <summary>
    /// Runs even when an earlier step failed. With entries A, missing, B it activates A, logs entry
    /// 1, then activates B.
    /// </summary>
    private void ActivateSceneExecutionOrder()
    {
        var order = m_sceneExecutionOrder ?? Array.Empty<SceneObject?>();
        for (int i = 0; i < order.Length; i++)
        {
            var target = order[i];
            if (!Exists(target))
            {
                DebugLogger.Error(LOG_SYSTEM, $"Entry {i} of the scene execution order of '{name}' is missing; skipped");
                continue;
            }
            target!.SetActive(true);
        }
    }

    // A failing step is logged and start-up goes on, so that one broken service does not stop the game.
    private static void RunStep(string step, Action action)
    {
        // Catches per step: if audio throws, haptics is still set up and the scene objects are
        // still activated.
        try { action(); }
        catch (Exception e) { DebugLogger.Error(LOG_SYSTEM, $"Start-up step '{step}' failed: {e}"); }
    }

    protected override void Start()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        AskAndroidPermissions();
    }

    /// <summary>Asks for the storage permission at most once per installation.</summary>
    private void AskAndroidPermissions()
    {
        if (SettingsStore.GetInt(KEY_PERMISSIONS_ASKED, 0) != 0) return;
        if (Exists(m_deviceSettingsManager) && m_deviceSettingsManager!.HasStoragePermission()) return;
        // Stored before the request, so a refusal or an interrupted dialog does not lead to a
        // second request. When the permission is already held, the method returns above without
        // storing the flag, and the next start checks again.
        SettingsStore.SetInt(KEY_PERMISSIONS_ASKED, 1);
        var permissions = PlatformServices.Permissions;
        if (!permissions.HasUserAuthorizedPermission(PERMISSION_WRITE_EXTERNAL_STORAGE))
            permissions.RequestUserPermission(PERMISSION_WRITE_EXTERNAL_STORAGE);
    }

    /// <summary>
    /// Called for both pausing and resuming, with the flag passed through unchanged. Statistics are
    /// handled before save data, so anything they hand to the save manager here arrives before its
    /// own pause handling. High-priority listeners run ahead of the services and low-priority ones
    /// after them.
    /// </summary>
    protected override void OnApplicationPause(bool pause)
    {
        if (!ReferenceEquals(s_instance, this)) return;
        CoreEvents.SendHighPriorityOnApplicationPauseEvent(pause);
        m_useStatsManager?.DoOnApplicationPause(pause);
        m_saveDataManager?.DoOnApplicationPause(pause);
        m_localPushNotification?.DoOnApplicationPause(pause);
        CoreEvents.SendLowPriorityOnApplicationPauseEvent(pause);
    }

    protected override void OnApplicationQuit()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        CoreEvents.SendHighPriorityOnApplicationQuitEvent();
        m_saveDataManager?.DoOnApplicationQuit();
        CoreEvents.SendLowPriorityOnApplicationQuitEvent();
    }

    /// <summary>The platform warned of low memory: free every loaded asset nothing refers to.</summary>
    private void HandleRecievedMemoryWarning()
    {
        Application.UnloadUnusedAssets();
    }

    protected override void OnDestroy()
    {
        // The loudspeaker lives on its own object kept across loads and can outlive this
        // component, so the handler is removed. The field is null in a second copy, which never
        // subscribed.
        if (m_appDelegateLoudspeaker is not null) m_appDelegateLoudspeaker.ReceivedMemoryWarning -= HandleRecievedMemoryWarning;
        base.OnDestroy();
    }

    /// <summary>
    /// Clears only the reference: the next Awake then counts as the first and builds every service
    /// again.
    /// </summary>
    internal static void ResetStatics() => s_instance = null;
}

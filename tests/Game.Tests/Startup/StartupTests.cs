/*
 * Checks the start-up sequence and the application events that follow it, on a host whose settings
 * live in memory. Boot builds the framework part of the first scene and activates it, which runs
 * start-up, and StartupProbe objects note what was ready as they woke. Stored settings and
 * platform fakes that start-up reads must be in place before Boot. After it, the tests drive the
 * host with frames, pause, quit and low memory, then compare services, event order and stored
 * tables.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using Chiselwork.Game.Tests.Fakes;
using Chiselwork.Game.Tests.Save;
using ZVCore;
using ZVCore.Events;
using ZVCore.Utils;

namespace Chiselwork.Game.Tests.Startup;

public class StartupTests : IDisposable
{
    /// <summary>
    /// Kept apart from the host so that tests can count saves on it and hand the same storage to a
    /// second host.
    /// </summary>
    private readonly MemorySettingsBackend m_backend = new();
    private EngineHost m_host;

    public StartupTests()
    {
        m_host = TestHost.Create(m_backend);
        // Woken is static and would otherwise still hold names from earlier tests.
        StartupProbe.Woken.Clear();
    }

    public void Dispose() => m_host.Dispose();

    // The first scene's framework part with probes in the execution order, activated as a scene would.
    private static (Bootstrap bootstrap, StartupProbe[] probes) Boot(params string[] probeNames)
    {
        var bootstrap = FrameworkScene.Build();
        var order = new SceneObject?[probeNames.Length];
        var probes = new StartupProbe[probeNames.Length];
        for (int i = 0; i < probeNames.Length; i++)
        {
            var so = new SceneObject(probeNames[i]);
            // Switched off before the component is added, so Awake waits until start-up activates
            // the object.
            so.SetActive(false);
            probes[i] = so.AddComponent<StartupProbe>();
            order[i] = so;
        }
        // Has to be assigned before the next line, because activating the bootstrap object runs
        // start-up at once.
        bootstrap.m_sceneExecutionOrder = order;
        bootstrap.sceneObject.SetActive(true);
        return (bootstrap, probes);
    }

    [Fact]
    public void The_game_objects_wake_in_order_after_every_service_is_ready()
    {
        // Written before Boot as plain JSON, without the compressed wrapper. A probe that sees
        // level 4 in Awake shows that the store was loaded before it woke.
        SettingsStore.SetString("BUCKET_GAMEPLAYSUBMODULE", "{\"progress_manager_level\":4}");
        var (_, probes) = Boot("First", "Second");

        Assert.Equal(new[] { "First", "Second" }, StartupProbe.Woken);
        foreach (var p in probes)
        {
            Assert.True(p.SawCore && p.SawAudio && p.SawHaptics);
            Assert.Equal(1, p.BootCountSeen);
            Assert.Equal(4, p.LevelSeen);
        }
        Assert.NotNull(SceneObject.Find("AppDelegateLoudspeaker"));
        Assert.NotNull(SceneObject.Find("DeviceSettingsManager"));
        Assert.True(SceneObject.Find("Haptics")!.keepsAcrossLoads);
        Assert.True(SceneObject.Find(FrameworkScene.BOOTSTRAP_OBJECT_NAME)!.keepsAcrossLoads);
    }

    [Fact]
    public void A_second_startup_component_removes_its_own_object_and_changes_nothing()
    {
        var (first, _) = Boot("First");
        var store = first.SaveDataManager;
        var core = Orvanta.Instance.Core;
        var haptics = Orvanta.Instance.Haptics;

        var (second, probes) = Boot("Late");
        // One frame passes, so a removal put off to the end of the frame is accepted too.
        m_host.Frame();

        Assert.False(second.sceneObject.IsAlive);
        Assert.Same(first, Bootstrap.Instance);
        Assert.Same(store, first.SaveDataManager);
        Assert.Same(core, Orvanta.Instance.Core);
        Assert.Same(haptics, Orvanta.Instance.Haptics);
        // The late probe was never switched on: the rejected bootstrap does not activate its own
        // execution order.
        Assert.False(probes[0].sceneObject.activeSelf);
        var hapticsObjects = new List<ZVHaptics.Haptics.HapticsManager>();
        EngineObject.FindObjectsByType(hapticsObjects);
        Assert.Single(hapticsObjects);
        Assert.Equal(1, Orvanta.Instance.Core!.GetUseStats()!.GetNumberOfBoots());
    }

    /// <summary>
    /// Holding the permission ends the matter with nothing written. Otherwise the flag ends up as
    /// 1, and a request goes out only if the flag was absent before and the platform has not
    /// already granted the permission.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, int, int> Permissions => new()
    {
        // meaning, asked before, storage permission held, platform says granted, expected requests, expected "permissions_asked"
        { "first start without permission asks once", false, false, false, 1, 1 },
        { "already asked: never again, even if refused", true, false, false, 0, 1 },
        { "permission held: nothing written", false, true, false, 0, 0 },
        { "platform already granted: written but not requested", false, false, true, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Permissions))]
    public void The_storage_permission_is_asked_at_most_once_per_installation(string meaning, bool askedBefore, bool held, bool granted, int requests, int asked)
    {
        var permissions = new FakePermissionPlatform { Granted = granted };
        PlatformServices.Permissions = permissions;
        PlatformServices.DeviceSettings = new FakeDeviceSettingsPlugin { StoragePermission = held };
        if (askedBefore) SettingsStore.SetInt(Bootstrap.KEY_PERMISSIONS_ASKED, 1);

        Boot();
        m_host.RunFrames(2);

        Assert.True(permissions.Requests.Count == requests, meaning);
        if (requests > 0) Assert.Equal("android.permission.WRITE_EXTERNAL_STORAGE", permissions.Requests[0]);
        Assert.Equal(asked, SettingsStore.GetInt(Bootstrap.KEY_PERMISSIONS_ASKED, 0));
        // The default of 0 above hides the difference between an absent key and a stored 0, so
        // HasKey checks that nothing was written when the permission was held.
        Assert.Equal(asked == 1, SettingsStore.HasKey(Bootstrap.KEY_PERMISSIONS_ASKED));
    }

    [Fact]
    public void Pause_raises_high_priority_then_saves_then_low_priority_and_resume_writes_nothing()
    {
        Boot();
        m_host.Frame();
        var calls = new List<string>();
        // Each handler records the save count as it runs, which shows on which side of the save it
        // was called.
        CoreEvents.highPriorityOnApplicationPause += p => calls.Add($"high {p} saves={m_backend.SaveCount}");
        CoreEvents.lowPriorityOnApplicationPause += p => calls.Add($"low {p} saves={m_backend.SaveCount}");
        Zorvex.SetInt("progress_manager_level", 2);

        m_host.Pause(true);
        Assert.Equal(new[] { "high True saves=0", "low True saves=1" }, calls);
        Assert.Equal(2, StoredForm.TableFromSettings("BUCKET_GAMEPLAYSUBMODULE").GetProperty("progress_manager_level").GetInt32());
        // The statistics wrote the pause into the same save.
        Assert.True(StoredForm.TableFromSettings("BUCKET_USE_STATS").TryGetProperty("stats_session_finished_time_stamp", out _));

        calls.Clear();
        // An unsaved change is now waiting, so an unchanged SaveCount means that resume does not
        // save, not that there was nothing to save.
        Zorvex.SetInt("progress_manager_level", 3);
        m_host.Pause(false);
        Assert.Equal(new[] { "high False saves=1", "low False saves=1" }, calls);
        Assert.Equal(1, m_backend.SaveCount);
    }

    [Fact]
    public void Quit_raises_both_events_around_the_final_save()
    {
        Boot();
        m_host.Frame();
        var calls = new List<string>();
        CoreEvents.highPriorityOnApplicationQuit += () => calls.Add($"high saves={m_backend.SaveCount}");
        CoreEvents.lowPriorityOnApplicationQuit += () => calls.Add($"low saves={m_backend.SaveCount}");
        Zorvex.SetBool("haptic_enabled", false);

        m_host.Quit();

        // The count goes from 0 to 1 between the handlers: a change made by a high priority
        // handler can still reach the final save, one made by a low priority handler comes after
        // it.
        Assert.Equal(new[] { "high saves=0", "low saves=1" }, calls);
        // Booleans are kept as integers, so false is read back as 0.
        Assert.Equal(0, StoredForm.TableFromSettings("BUCKET_HAPTIC_MANAGER").GetProperty("haptic_enabled").GetInt32());
    }

    [Fact]
    public void A_memory_warning_unloads_unused_assets()
    {
        Boot();
        m_host.LowMemory();
        Assert.Equal(1, Application.UnloadUnusedAssetsCount);
    }

    [Fact]
    public void Device_and_network_queries_answer_through_the_platform()
    {
        PlatformServices.DeviceSettings = new FakeDeviceSettingsPlugin { Language = "de", Region = "AT" };
        var network = new FakeNetworkReachability { IsInternetReachable = true };
        PlatformServices.Network = network;
        Boot();
        var core = Orvanta.Instance.Core!;
        Assert.Equal("de", core.DeviceGetLanguageCode());
        Assert.Equal("AT", core.DeviceGetRegion());
        Assert.False(Zorvex.IsInAirplaneMode());
        // The same fake is changed in place after start-up, so the answer must come from a fresh
        // query and not from a value kept at boot.
        network.IsInternetReachable = false;
        Assert.True(Zorvex.IsInAirplaneMode());
        bool called = false;
        Assert.True(Zorvex.CheckCanPlay(() => called = true));
        Assert.False(called);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(-1, -1)]
    public void Increment_and_set_int_on_an_absent_key_stores_and_returns_the_increment(int increment, int expected)
    {
        Boot();
        // An absent key counts as 0: with -1 the first call stores -1 and the second gives -1 + -1
        // = -2. Reading with a default of 99 shows that the value really was stored.
        Assert.Equal(expected, Zorvex.IncrementAndSetInt("progress_manager_level", null, increment));
        Assert.Equal(expected, Zorvex.GetInt("progress_manager_level", 99));
        Assert.Equal(expected + increment, Zorvex.IncrementAndSetInt("progress_manager_level", null, increment));
    }

    [Fact]
    public void Facade_reads_before_startup_return_defaults_and_writes_do_nothing()
    {
        Assert.Null(Orvanta.Instance.Core);
        Assert.Empty(Zorvex.GetList<string>("unlocked_items"));
        Assert.Equal(5, Zorvex.GetInt("progress_manager_level", 5));
        // Dropped without an exception and not queued: after Boot the level reads as the default
        // 0, not 3.
        Zorvex.SetInt("progress_manager_level", 3);
        Zorvex.Save();
        Boot();
        Assert.Empty(Orvanta.Instance.Core!.GetList<string>("unlocked_items"));
        Assert.Equal(0, Zorvex.GetInt("progress_manager_level", 0));
    }

    [Fact]
    public void Every_new_host_starts_without_the_previous_hosts_services()
    {
        Boot();
        bool staleRan = false;
        CoreEvents.highPriorityOnApplicationQuit += () => staleRan = true;
        m_host.Dispose();
        // The field is reassigned so that Dispose releases the new host. The backend stays the
        // same, so it is the live services that must be gone, not the stored data.
        m_host = TestHost.Create(m_backend);
        Assert.Null(Bootstrap.Instance);
        Assert.Null(Orvanta.Instance.Core);
        Boot();
        // The new host has to raise its quit events for staleRan to mean anything, hence the
        // second Boot before it.
        m_host.Quit();
        Assert.NotNull(Bootstrap.Instance);
        Assert.False(staleRan);
    }

    [Fact]
    public void Game_buckets_that_fail_to_build_are_logged_and_the_game_still_starts()
    {
        var log = TestHost.CaptureLog();
        var bootstrap = FrameworkScene.Build();
        // The working interface is swapped for the throwing one while the bootstrap object is
        // still inactive, since start-up asks it for buckets on activation.
        ZVCore.Utils.BaseBehaviour.Destroy(bootstrap.m_saveDataInterface);
        bootstrap.m_saveDataInterface = bootstrap.sceneObject.AddComponent<ThrowingSaveDataInterface>();
        var game = new SceneObject("Game");
        game.SetActive(false);
        game.AddComponent<StartupProbe>();
        bootstrap.m_sceneExecutionOrder = new SceneObject?[] { game };

        bootstrap.sceneObject.SetActive(true);

        Assert.True(game.activeSelf);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.Contains("buckets could not be created"));
        // The default passed to the read below is the opposite of this value, so false can only
        // come from the store, which still works without the game's buckets.
        Zorvex.SetBool("haptic_enabled", false);
        Assert.False(Zorvex.GetBool("haptic_enabled", true));
    }

    private sealed class ThrowingSaveDataInterface : ZVCore.Interface.SaveDataInterface
    {
        public override void CreateProjectBuckets(List<ZVCore.SaveData.BucketBase> bucketsToAdd) =>
            throw new InvalidOperationException("broken content");
    }
}

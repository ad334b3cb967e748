/*
 * Checks when a haptic request becomes a real pulse: the memory limit, the saved switch, bursts,
 * the desktop's camera shake and presses on UI controls. The constructor installs fake platform
 * services, and Boot then starts the framework that uses them, so a test that needs other settings
 * must change them before Boot. Requests go in through Zorvex, Orvanta or the simulated pointer.
 * On the Android implementation, the results are read from the fake view's feedback list.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using Chiselwork.Game.Tests.Fakes;
using ZVCore;
using ZVHaptics.Haptics;

namespace Chiselwork.Game.Tests.Haptics;

public class HapticsTests : IDisposable
{
    private readonly EngineHost m_host;
    private readonly FakePlayerView m_view = new();
    private readonly FakeSystemInfo m_memory = new();

    /// <summary>
    /// The default is the Android implementation on the fake view; desktop tests replace
    /// CreateHaptics before they boot.
    /// </summary>
    public HapticsTests()
    {
        m_host = TestHost.Create();
        PlatformServices.PlayerView = m_view;
        PlatformServices.SystemInfo = m_memory;
        PlatformServices.CreateHaptics = static () => new HapticsAndroid();
    }

    public void Dispose() => m_host.Dispose();

    private static HapticsManager Boot()
    {
        // The framework is built first and activated after that; Bootstrap.Instance is read once
        // activation has run.
        FrameworkScene.Build().sceneObject.SetActive(true);
        return Bootstrap.Instance!.HapticsManager!;
    }

    [Theory]
    [InlineData(1023, false)]
    [InlineData(1024, true)]
    [InlineData(512, false)]
    [InlineData(16384, true)]
    public void Devices_below_1024_MB_never_pulse(int memoryMB, bool supported)
    {
        m_memory.SystemMemorySizeMB = memoryMB;
        Boot();
        Assert.Equal(supported, Orvanta.Instance.Haptics!.GetSupported());
        Zorvex.TriggerHaptics(HapticsManager.HapticType.HEAVY);
        // 1024 itself is supported and 1023 is not. On an unsupported device the request is
        // dropped without an error.
        Assert.Equal(supported ? 1 : 0, m_view.Feedback.Count);
    }

    [Fact]
    public void Every_type_gives_the_same_virtual_key_feedback()
    {
        Boot();
        Zorvex.TriggerHaptics(HapticsManager.HapticType.LIGHT);
        Zorvex.TriggerHaptics(HapticsManager.HapticType.HEAVY);
        Assert.Equal(new[] { FakePlayerView.VIRTUAL_KEY, FakePlayerView.VIRTUAL_KEY }, m_view.Feedback);
    }

    [Fact]
    public void The_switch_is_saved_and_read_every_time()
    {
        Boot();
        var haptics = Orvanta.Instance.Haptics!;
        Assert.True(haptics.GetEnabled());
        haptics.SetEnabled(false);
        Zorvex.TriggerHaptics(HapticsManager.HapticType.MEDIUM);
        Assert.Empty(m_view.Feedback);
        // The default passed is true, so getting false proves that the switch was really stored.
        Assert.False(Zorvex.GetBool("haptic_enabled", true));
        // Writes the key directly, going around SetEnabled. The pulse that follows shows that the
        // saved value is read at the trigger and not remembered.
        Zorvex.SetBool("haptic_enabled", true);
        Zorvex.TriggerHaptics(HapticsManager.HapticType.MEDIUM);
        Assert.Single(m_view.Feedback);
    }

    [Fact]
    public void A_default_burst_gives_15_pulses_with_random_gaps_under_a_tenth_of_a_second()
    {
        Boot();
        var pulseTimes = new List<double>();
        m_view.Feedback.Clear();
        Orvanta.Instance.Haptics!.TriggerBurst();
        int last = 0;
        // The start time is the first entry, so the wait before the first pulse is held to the
        // same limit as the gaps.
        pulseTimes.Add(Time.timeAsDouble);
        for (int frame = 0; frame < 200 && m_view.Feedback.Count < 15; frame++)
        {
            // Short frames keep the measured times close to the real ones, as a pulse is noticed
            // only once its frame has ended.
            m_host.Frame(1f / 240f);
            if (m_view.Feedback.Count != last) { last = m_view.Feedback.Count; pulseTimes.Add(Time.timeAsDouble); }
        }
        // Gives a burst still running at the 200-frame cap time to finish, and would reveal a
        // sixteenth pulse.
        m_host.RunFrames(60);
        Assert.Equal(15, m_view.Feedback.Count);
        // The limit is the 0.1 s gap plus one frame of 1/240 s, about 0.104 s, with a little room
        // for rounding.
        for (int i = 1; i < pulseTimes.Count; i++) Assert.InRange(pulseTimes[i] - pulseTimes[i - 1], 0.0, 0.1 + 1.0 / 240 + 1e-6);
    }

    [Fact]
    public void With_the_switch_off_a_burst_waits_but_gives_pulses_only_once_turned_on()
    {
        Boot();
        var haptics = Orvanta.Instance.Haptics!;
        haptics.SetEnabled(false);
        haptics.TriggerBurst(10, 0.5f);
        m_host.RunSeconds(1f);
        Assert.Empty(m_view.Feedback);
        haptics.SetEnabled(true);
        m_host.RunSeconds(6f);
        // Fewer than 10 shows that the burst kept counting down while the switch was off; at least
        // one shows that it was not cancelled. Ten gaps of up to 0.5 s take about 5 s, so 6 s sees
        // it out.
        Assert.InRange(m_view.Feedback.Count, 1, 9);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_burst_of_nothing_gives_no_pulse(int amount)
    {
        Boot();
        Orvanta.Instance.Haptics!.TriggerBurst(amount);
        m_host.RunFrames(10);
        Assert.Empty(m_view.Feedback);
    }

    [Fact]
    public void On_the_desktop_a_pulse_shakes_the_main_camera_and_puts_it_back()
    {
        PlatformServices.CreateHaptics = static () => new HapticsDesktop();
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        // A position away from zero, so that putting the camera back at the origin would not pass
        // for restoring it.
        cameraObject.transform.localPosition = new Vector3(0f, 2.5f, -9f);
        Boot();

        Zorvex.TriggerHaptics(HapticsManager.HapticType.HEAVY);
        m_host.Frame();
        // The test never adds a CameraShake itself, so finding one shows that the haptics side put
        // it there.
        var shake = cameraObject.GetComponent<CameraShake>()!;
        Assert.True(shake.IsShaking);
        Assert.NotEqual(new Vector3(0f, 2.5f, -9f), cameraObject.transform.localPosition);

        m_host.RunSeconds(0.5f);
        Assert.False(shake.IsShaking);
        // Compared exactly: the old position has to be put back, not merely approached as the
        // shake dies down.
        Assert.Equal(new Vector3(0f, 2.5f, -9f), cameraObject.transform.localPosition);
    }

    [Fact]
    public void Without_a_main_camera_a_desktop_pulse_does_nothing()
    {
        PlatformServices.CreateHaptics = static () => new HapticsDesktop();
        Boot();
        var ex = Record.Exception(() => Zorvex.TriggerHaptics(HapticsManager.HapticType.HEAVY));
        Assert.Null(ex);
    }

    // A canvas with a button, a tagged button and a plain image side by side along the bottom.
    private static void BuildControls()
    {
        var canvasObject = new SceneObject("Canvas", null, ui: true);
        canvasObject.AddComponent<Canvas>();
        AddControl(canvasObject.transform, "Button", 0f, withButton: true, tag: "Untagged");
        AddControl(canvasObject.transform, "QuietButton", 150f, withButton: true, tag: HapticsManager.TAG_DONT_TRIGGER_HAPTIC);
        AddControl(canvasObject.transform, "Panel", 300f, withButton: false, tag: "Untagged");
        // Lays the controls out at once, so their rectangles are in place before a tap is tested
        // against them.
        Canvas.ForceUpdateCanvases();
    }

    private static void AddControl(Transform parent, string name, float x, bool withButton, string tag)
    {
        var so = new SceneObject(name, parent, ui: true) { tag = tag };
        var rt = so.rectTransform!;
        // Anchors and pivot at the lower left make anchoredPosition the control's corner. Controls
        // 100 wide at 0, 150 and 300 leave gaps of 50, and the panel ends at 400.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(100f, 100f);
        rt.anchoredPosition = new Vector2(x, 0f);
        so.AddComponent<Image>();
        if (withButton) so.AddComponent<Button>();
    }

    /// <summary>
    /// Presses and releases in separate frames, so that both changes are seen. The added 50 hits
    /// the middle of a control: 450 becomes 500, which is past the panel.
    /// </summary>
    private void Tap(float x)
    {
        Input.Feed.Pointer(new Vector2(x + 50f, 50f), true);
        m_host.Frame();
        Input.Feed.Pointer(new Vector2(x + 50f, 50f), false);
        m_host.Frame();
    }

    [Theory]
    [InlineData("a selectable control pulses", 0f, true, 1)]
    [InlineData("a control tagged DontTriggerHaptic does not", 150f, true, 0)]
    [InlineData("a plain image is not a control", 300f, true, 0)]
    [InlineData("nothing under the pointer", 450f, true, 0)]
    [InlineData("the switch off silences controls too", 0f, false, 0)]
    public void Pressing_a_UI_control_gives_a_selection_pulse(string meaning, float x, bool enabled, int pulses)
    {
        Boot();
        BuildControls();
        Orvanta.Instance.Haptics!.SetEnabled(enabled);
        m_host.Frame();
        Tap(x);
        Assert.True(m_view.Feedback.Count == pulses, meaning);
    }
}

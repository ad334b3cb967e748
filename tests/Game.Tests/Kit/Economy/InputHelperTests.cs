/*
 * Tests swipe detection, the width-scaled pointer position and the start-up of analytics. Swipes
 * are checked by handing a movement to Classify and also by feeding pointer states frame by frame.
 * The analytics test replaces the platform services with a counting object before the component is
 * added, because adding it already starts the work.
 */
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Game.Tests.Kit.Economy;

public class InputHelperTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each listener adds a word to one shared list, so a test sees both which event fired and how
    /// often.
    /// </summary>
    private static SwipeDetector MakeDetector(List<string> fired)
    {
        var d = new SceneObject("swipe").AddComponent<SwipeDetector>();
        d.m_onSwipeUp.AddListener(() => fired.Add("up"));
        d.m_onSwipeDown.AddListener(() => fired.Add("down"));
        d.m_onSwipeLeft.AddListener(() => fired.Add("left"));
        d.m_onSwipeRight.AddListener(() => fired.Add("right"));
        return d;
    }

    /// <summary>
    /// Length and speed must both suffice: 61 px in 0.02 s is 3050 px/s and fires, 61 px in 0.05 s
    /// is 1220 px/s and does not. The steeper axis decides the direction, so 30 degrees counts as
    /// sideways and 60 as up. Moving towards the right edge fires the left list, and the reverse.
    /// </summary>
    [Theory]
    [InlineData("59 px is too short however fast", 0f, 59f, 0.001f, null)]
    [InlineData("61 px in 0.02 s fires up", 0f, 61f, 0.02f, "up")]
    [InlineData("61 px in 0.05 s is too slow", 0f, 61f, 0.05f, null)]
    [InlineData("straight down", 0f, -200f, 0.05f, "down")]
    [InlineData("30 degrees above horizontal towards the right edge", 173.2f, 100f, 0.05f, "left")]
    [InlineData("towards the left edge fires the right list", -200f, 0f, 0.05f, "right")]
    [InlineData("60 degrees above horizontal fires up", 100f, 173.2f, 0.05f, "up")]
    public void Swipes_are_classified_by_length_speed_and_angle(string because, float dx, float dy, float seconds, string? expected)
    {
        var fired = new List<string>();
        var d = MakeDetector(fired);
        // Classify returns the event to fire, or null when the movement is no swipe.
        d.Classify(new Vector2(dx, dy), seconds)?.Invoke();
        Assert.True((expected is null ? 0 : 1) == fired.Count, because);
        if (expected is not null) Assert.Equal(expected, fired[0]);
    }

    /// <summary>
    /// The pointer must be seen down in one frame and up in a later one. The extra frame at the end
    /// would expose a second firing.
    /// </summary>
    [Fact]
    public void A_swipe_made_with_the_pointer_fires_once()
    {
        var fired = new List<string>();
        MakeDetector(fired);
        _host.Frame();
        Input.Feed.Pointer(new Vector2(200, 200), true);
        _host.Frame();
        Input.Feed.Pointer(new Vector2(200, 400), false);
        _host.Frame();
        _host.Frame();
        Assert.Equal(new[] { "up" }, fired);
    }

    /// <summary>
    /// 250/500 gives 0.5 and 750/500 gives 1.5, so y can exceed 1 on a tall screen.
    /// </summary>
    [Fact]
    public void Width_normalised_pointer_divides_both_axes_by_the_width()
    {
        Display.SetSize(500, 1000);
        Input.Feed.Pointer(new Vector2(250, 750), false);
        _host.Frame();
        Assert.Equal(new Vector2(0.5f, 1.5f), InputExtension.unescaledMousePosition);
    }
}

public class AnalyticsTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Plays both services at once. It keeps the completion callback instead of running it, so the
    /// test decides when initialisation ends and what IsInitialised says by then.
    /// </summary>
    private sealed class CountingSdk : IAnalyticsSdk, ISocialSdk
    {
        public int analyticsStarts, socialInits, activations;
        public bool IsInitialised { get; set; }
        public Action? pending;
        public void Initialise() => analyticsStarts++;
        public void Initialise(Action onInitialised) { socialInits++; pending = onInitialised; }
        public void ActivateApp() => activations++;
    }

    /// <summary>
    /// Starting at 30 proves that the component sets 60. The social service starts as soon as the
    /// component is added, and analytics has started by the end of the next frame. The final 2 is
    /// one activation from the completed initialisation and one from coming back after the pause.
    /// </summary>
    [Fact]
    public void Start_up_fixes_60_fps_starts_both_sdks_and_activates_on_completion_and_on_each_return()
    {
        var sdk = new CountingSdk();
        PlatformServices.Analytics = sdk;
        PlatformServices.Social = sdk;
        Application.targetFrameRate = 30;
        new SceneObject("analytics").AddComponent<ZVGameplay.Analytics>();
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(1, sdk.socialInits);
        _host.Frame();
        Assert.Equal(1, sdk.analyticsStarts);
        sdk.pending!();
        Assert.Equal(0, sdk.activations); // not initialised yet: nothing is sent
        sdk.IsInitialised = true;
        sdk.pending!();
        _host.Pause(true);
        _host.Pause(false);
        Assert.Equal(2, sdk.activations);
    }
}

/*
 * Drives AppLifecycle with hand-made pairs of focus and minimised states, one Update call per
 * simulated frame, and checks when it reports focus and pause. Three tests watch the object alone,
 * through recorded callbacks or its Paused property. The last connects it to a real host and
 * checks that a component in the scene hears the same pause and resume.
 */
using Chiselwork.Desktop.Platform;

namespace Chiselwork.Desktop.Tests;

public class AppLifecycleTests
{
    private readonly List<string> _events = new();

    /// <summary>
    /// Both callbacks write to one list, so a test can check the order between focus and pause
    /// events as well as their number.
    /// </summary>
    private AppLifecycle Make() => new(f => _events.Add($"focus {f}"), p => _events.Add($"pause {p}"));

    [Fact]
    public void Losing_and_regaining_focus_pauses_and_resumes_once_each()
    {
        var life = Make();
        life.Update(true, false);
        life.Update(false, false);
        life.Update(false, false);
        life.Update(true, false);
        life.Update(true, false);
        // Five updates give four events: the first focused update and both repeats are silent. The
        // order mirrors itself, with focus lost before pausing and the pause lifted before focus
        // returns.
        Assert.Equal(new[] { "focus False", "pause True", "pause False", "focus True" }, _events);
    }

    [Fact]
    public void Minimising_pauses_even_while_the_window_keeps_the_focus()
    {
        var life = Make();
        life.Update(true, false);
        Assert.True(life.Update(true, true));
        Assert.True(life.Paused);
        // Update answers true on resuming as well as on pausing, so its result is not the paused
        // state; Paused holds that.
        Assert.True(life.Update(true, false));
        Assert.False(life.Paused);
    }

    [Fact]
    public void A_window_that_never_had_the_focus_keeps_running()
    {
        var life = Make();
        for (int i = 0; i < 5; i++) life.Update(false, false);
        Assert.False(life.Paused);
        Assert.Empty(_events);
    }

    [Fact]
    public void Behaviours_hear_the_pause_through_the_host()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var probe = new SceneObject("probe").AddComponent<PauseRecorder>();
        host.Frame();
        var life = new AppLifecycle(host.Focus, host.Pause);
        life.Update(true, false);
        life.Update(false, false);
        life.Update(true, false);
        Assert.Equal(new[] { true, false }, probe.Pauses);
    }

    private sealed class PauseRecorder : Behaviour
    {
        public readonly List<bool> Pauses = new();
        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }
}

/*
 * Checks when routines start, resume and end. Each test starts a local iterator on a Runner
 * behaviour, steps the host a known number of frames and checks which steps ran, usually by frame
 * number or a list of entries. The cases cover waits by game time, real time, condition and end of
 * frame, nesting, the ways a routine can be stopped, and exceptions. The expected numbers rest on
 * two facts: a routine runs to its first yield inside StartRoutine, and a frame lasts 1/60 s.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });
    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour { }

    private static Runner MakeRunner() => new SceneObject("runner").AddComponent<Runner>();

    /// <summary>
    /// Frames are seconds * 60, but never fewer than one: 0.01 s is shorter than a frame's 0.0167
    /// s, so that wait ends on the first frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(2f, 120)]
    [InlineData(0.01f, 1)]
    public void A_wait_resumes_on_the_frame_on_which_that_much_game_time_has_passed(float seconds, int frames)
    {
        var r = MakeRunner();
        // Stays -1 if the routine never resumes, which no expected frame count can match.
        int resumedAt = -1;
        int startFrame = Time.frameCount;
        IEnumerator Body()
        {
            yield return Wait.Seconds(seconds);
            resumedAt = Time.frameCount - startFrame;
        }
        r.StartRoutine(Body());
        // The five spare frames let a late resume report its real frame number instead of -1.
        _host.RunFrames(frames + 5);
        Assert.Equal(frames, resumedAt);
    }

    [Fact]
    public void Null_resumes_next_frame_and_the_start_runs_to_the_first_yield_at_once()
    {
        var r = MakeRunner();
        var log = new List<int>();
        IEnumerator Body()
        {
            log.Add(Time.frameCount);
            yield return null;
            log.Add(Time.frameCount);
            yield return null;
            log.Add(Time.frameCount);
        }
        int f0 = Time.frameCount;
        r.StartRoutine(Body());
        _host.RunFrames(3);
        // f0 is logged before any frame has run, which shows that the first step happens inside
        // StartRoutine.
        Assert.Equal(new[] { f0, f0 + 1, f0 + 2 }, log);
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_the_condition_holds()
    {
        var r = MakeRunner();
        bool flag = false;
        int resumed = -1;
        IEnumerator Body()
        {
            yield return Wait.Until(() => flag);
            resumed = Time.frameCount;
        }
        r.StartRoutine(Body());
        _host.RunFrames(5);
        Assert.Equal(-1, resumed);
        flag = true;
        _host.Frame();
        // The condition is tested in the same frame that follows the change, with no extra frame
        // of delay.
        Assert.Equal(Time.frameCount, resumed);
    }

    [Fact]
    public void Nested_routine_runs_inside_its_parent_and_the_parent_goes_on_when_it_ends()
    {
        var r = MakeRunner();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
        }
        IEnumerator Outer()
        {
            log.Add("outer1");
            // Yielding an iterator runs it as part of this routine. Its first step happens at
            // once, and when it ends the parent goes on in the same frame, so "inner2" and
            // "outer2" share one.
            yield return Inner();
            log.Add("outer2");
        }
        r.StartRoutine(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        _host.Frame();
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, log);
    }

    [Fact]
    public void End_of_frame_runs_after_late_update()
    {
        var r = MakeRunner();
        var order = new List<string>();
        var late = r.sceneObject.AddComponent<LateRecorder>();
        late.log = order;
        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            order.Add("endOfFrame");
        }
        // Gets the recorder's first frame out of the way; its "late" entry is cleared so that only
        // one frame is compared.
        _host.Frame();
        order.Clear();
        r.StartRoutine(Body());
        _host.Frame();
        Assert.Equal(new[] { "late", "endOfFrame" }, order);
    }

    private sealed class LateRecorder : Behaviour
    {
        public List<string> log = new();
        protected internal override void LateUpdate() => log.Add("late");
    }

    public enum Kill { StopRoutine, StopAll, Deactivate, DestroyObject }

    [Theory]
    [InlineData(Kill.StopRoutine)]
    [InlineData(Kill.StopAll)]
    [InlineData(Kill.Deactivate)]
    [InlineData(Kill.DestroyObject)]
    public void A_stopped_or_killed_routine_never_resumes(Kill how)
    {
        var r = MakeRunner();
        int steps = 0;
        IEnumerator Body()
        {
            // Counts once at the start and once per frame, so two frames give 3.
            while (true) { steps++; yield return null; }
        }
        var routine = r.StartRoutine(Body());
        _host.RunFrames(2);
        Assert.Equal(3, steps);
        switch (how)
        {
            case Kill.StopRoutine: r.StopRoutine(routine); break;
            case Kill.StopAll: r.StopAllRoutines(); break;
            case Kill.Deactivate: r.sceneObject.SetActive(false); break;
            // Destroy only queues the object, so the routine resumes once more in the next frame
            // and steps reaches 4. The other three ways take effect at once.
            case Kill.DestroyObject: EngineObject.Destroy(r.sceneObject); break;
        }
        _host.RunFrames(3);
        if (how == Kill.DestroyObject) Assert.Equal(4, steps); // destruction waits for the end of the frame
        else Assert.Equal(3, steps);
        Assert.False(routine.IsRunning);
        if (how == Kill.Deactivate)
        {
            // Reactivating the object must not revive the routine that deactivation ended.
            r.sceneObject.SetActive(true);
            _host.RunFrames(2);
            Assert.Equal(3, steps);
        }
    }

    [Fact]
    public void An_exception_in_a_routine_ends_it_and_is_logged()
    {
        var r = MakeRunner();
        IEnumerator Body()
        {
            yield return null;
            throw new InvalidOperationException("routine fault");
        }
        int before = Log.ErrorCount;
        var routine = r.StartRoutine(Body());
        // The exception comes on the first frame; the second shows that the ended routine is not
        // run again and logs nothing more.
        _host.RunFrames(2);
        Assert.False(routine.IsRunning);
        Assert.Equal(before + 1, Log.ErrorCount);
    }

    [Fact]
    public void Scaled_waits_follow_time_scale_and_real_waits_do_not()
    {
        var r = MakeRunner();
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return Wait.Seconds(1f); scaledDone = true; }
        IEnumerator Real() { yield return Wait.RealSeconds(1f); realDone = true; }
        Time.timeScale = 0.5f;
        r.StartRoutine(Scaled());
        r.StartRoutine(Real());
        // At half speed, 61 frames are about 1.02 s of real time but only 0.51 s of game time.
        // After 60 more, game time is about 1.01 s; the odd extra frame keeps both totals clear of
        // the limit.
        _host.RunFrames(61);
        Assert.True(realDone);
        Assert.False(scaledDone);
        _host.RunFrames(60);
        Assert.True(scaledDone);
    }
}

/*
 * Steps a timer widget through simulated frames and checks the text it shows, the moment its
 * finish callback runs and the order in which its timed actions fire. A test opens a KitTestScene,
 * gets a wired timer from MakeTimer, starts a count and then moves time on through scene.Host, so
 * the clock stands still between those calls. TimeActionProbe is the target of the timed actions
 * and keeps the log that the tests compare. The format test needs no scene, because it calls the
 * static FormatTime directly.
 */
using Chiselwork.Engine;
using ZVGameplay;
using Format = ZVGameplay.TimerWidget.Format;

namespace Chiselwork.Game.Tests.Kit;

/// <summary>A component whose methods time actions call.</summary>
public sealed class TimeActionProbe : Behaviour
{
    /// <summary>
    /// Holds one entry per call in firing order, as name@second.
    /// </summary>
    public readonly List<string> fired = new();
    /// <summary>
    /// ActionTime is read during the call, so the logged number is the second at which the action
    /// fired, not the time set on its entry: an entry for 7 in a 3.5 second count logs "c@3".
    /// </summary>
    public void Fire(string what) => fired.Add(what + "@" + TimerWidget.ActionTime);
}

public class TimerWidgetTests
{
    private static (TimerWidget timer, Text display, TimeActionProbe probe) MakeTimer(Format format, params (int time, string name)[] actions)
    {
        var display = Ui.MakeText("Clock");
        var so = display.sceneObject;
        // The object stays inactive until the display, format and actions are set, so the timer
        // first becomes active with its setup complete.
        so.SetActive(false);
        var probe = so.AddComponent<TimeActionProbe>();
        var timer = so.AddComponent<TimerWidget>();
        timer.m_display = display;
        timer.m_displayFormat = format;
        foreach (var (time, name) in actions)
        {
            var list = new ActionList();
            list.Add(probe, nameof(TimeActionProbe.Fire), name);
            timer.m_timeActions.Add(new TimerWidget.TimeAction(time, list));
        }
        so.SetActive(true);
        return (timer, display, probe);
    }

    [Theory]
    [InlineData(Format.SECONDS_PLUS_1, new[] { "10", "9", "8", "7", "6", "5", "4", "3", "2", "1" })]
    [InlineData(Format.SECONDS, new[] { "9", "8", "7", "6", "5", "4", "3", "2", "1", "0" })]
    [InlineData(Format.MINUTES_SECONDS, new[] { "00:09", "00:08", "00:07", "00:06", "00:05", "00:04", "00:03", "00:02", "00:01", "00:00" })]
    public void Count_down_shows_each_whole_second_for_one_second(Format format, string[] shown)
    {
        using var scene = new KitTestScene();
        var (timer, display, _) = MakeTimer(format);
        int finished = 0;
        timer.StartCountDown(10f, () => finished++);
        var seen = new List<(string text, int frames)>();
        // 660 frames are 11 seconds, one more than the count, so a callback that ran twice or a
        // clock that passed zero would show up below.
        for (int i = 0; i < 660; i++)
        {
            scene.Host.Frame(1f / 60f);
            // Equal texts on neighbouring frames merge into one run with a frame count; a text
            // that came back later would start a new run and break the expected sequence.
            if (seen.Count > 0 && seen[^1].text == display.text) seen[^1] = (display.text, seen[^1].frames + 1);
            else seen.Add((display.text, 1));
        }
        // SECONDS starts at "9" because the first frame already takes the clock below 10. The
        // length check leaves out the first run and the last, which goes on after the count has
        // ended.
        Assert.Equal(shown, seen.Select(s => s.text));
        // Each second shows for 60 frames, give or take the frame that crosses it.
        Assert.All(seen.Take(shown.Length - 1).Skip(1), s => Assert.InRange(s.frames, 59, 61));
        Assert.Equal(1, finished);
        Assert.False(timer.IsRunning());
        Assert.Equal(0f, timer.GetTime());
    }

    [Theory]
    [InlineData(65.4f, Format.MINUTES_SECONDS, "01:05")]
    [InlineData(0f, Format.MINUTES_SECONDS, "00:00")]
    [InlineData(3725f, Format.MINUTES_SECONDS, "62:05")]
    [InlineData(-5.5f, Format.MINUTES_SECONDS, "-01:-06")]
    [InlineData(65.4f, Format.SECONDS, "65")]
    [InlineData(65.4f, Format.SECONDS_PLUS_1, "66")]
    public void The_time_is_written_in_each_format_from_its_whole_seconds(float time, Format format, string text)
    {
        // Floor rounds downwards, so -5.5 becomes -6 and both fields carry a sign. 3725 gives
        // 62:05, since minutes are not carried into hours.
        Assert.Equal(text, TimerWidget.FormatTime((int)MathF.Floor(time), format));
    }

    [Fact]
    public void Time_actions_fire_as_the_remaining_seconds_drop_to_them()
    {
        using var scene = new KitTestScene();
        // The entries are added in rising order, yet a count-down must fire the 5 before the 3.
        var (timer, display, probe) = MakeTimer(Format.SECONDS_PLUS_1, (3, "three"), (5, "five"));
        timer.StartCountDown(10f, null);
        var shownWhenFired = new List<string>();
        int before = 0;
        for (int i = 0; i < 620; i++)
        {
            scene.Host.Frame(1f / 60f);
            // The text is read after the frame that fired the action, which ties each firing to
            // what the player sees at that moment.
            if (probe.fired.Count != before) { shownWhenFired.Add(display.text); before = probe.fired.Count; }
        }
        Assert.Equal(new[] { "five@5", "three@3" }, probe.fired);
        // Fired on the frame the display passes from 6 to 5 whole seconds (showing "6" in this format), then 3.
        Assert.Equal(new[] { "6", "4" }, shownWhenFired);
    }

    [Fact]
    public void Equal_times_fire_on_successive_second_changes()
    {
        using var scene = new KitTestScene();
        var (timer, _, probe) = MakeTimer(Format.SECONDS, (2, "a"), (2, "b"), (7, "c"));
        timer.StartCountDown(3.5f, null);
        scene.Host.Frame(1f / 60f);
        // A count-down that starts below an entry's time fires it on the first update.
        Assert.Equal(new[] { "c@3" }, probe.fired);
        // Two more seconds take the clock from about 3.48 to about 1.48, so it enters second 2 and
        // second 1, with one firing at each.
        scene.Host.RunSeconds(2f);
        Assert.Equal(3, probe.fired.Count);
        // Which of the two equal entries goes first is open; they fire one second apart.
        Assert.EndsWith("@2", probe.fired[1]);
        Assert.EndsWith("@1", probe.fired[2]);
        // Sorting the first letters accepts either order of the two equal entries but still
        // requires both to have fired.
        Assert.Equal(new[] { 'a', 'b' }, new[] { probe.fired[1][0], probe.fired[2][0] }.OrderBy(c => c));
    }

    [Fact]
    public void Counting_up_fires_the_due_actions_one_per_second_largest_first()
    {
        using var scene = new KitTestScene();
        // At second 0 the largest entry, 10, goes first although all three lie ahead; second 1
        // then takes the 5, which leaves the 1 behind at second 2.
        var (timer, _, probe) = MakeTimer(Format.SECONDS, (10, "x"), (1, "y"), (5, "z"));
        timer.StartTimer();
        scene.Host.Frame(1f / 60f);
        Assert.Equal(new[] { "x@0" }, probe.fired);
        // At second 2 the entry for second 1 is behind the clock and no longer due.
        scene.Host.RunSeconds(2.5f);
        Assert.Equal(new[] { "x@0", "z@1" }, probe.fired);
    }

    [Fact]
    public void Reset_ends_a_count_down_and_rewinds_a_count_up()
    {
        using var scene = new KitTestScene();
        var (timer, _, _) = MakeTimer(Format.SECONDS);
        int finished = 0;
        timer.StartCountDown(30f, () => finished++);
        scene.Host.RunSeconds(1f);
        timer.Reset();
        // Reset leaves the count-down running; its callback comes with the next frame, not inside
        // the call.
        Assert.True(timer.IsRunning());
        scene.Host.Frame();
        Assert.Equal(1, finished);

        timer.StartTimer();
        scene.Host.RunSeconds(2f);
        timer.Reset();
        // The count-up returns to 30, the length given to the earlier StartCountDown, not to zero.
        Assert.Equal(30f, timer.GetTime());

        timer.PauseTimer();
        scene.Host.RunSeconds(1f);
        Assert.Equal(30f, timer.GetTime());
        timer.AddTime(-10f);
        timer.ResumeTimer();
        scene.Host.Frame(0.5f);
        // AddTime works while paused, so the clock resumes from 20. The 0.5 second frame adds only
        // 0.333, which shows that a long frame counts for a third of a second at most.
        Assert.Equal(20.333f, timer.GetTime(), 3);
    }

    [Fact]
    public void A_callback_that_starts_a_new_count_is_not_undone()
    {
        using var scene = new KitTestScene();
        var (timer, display, _) = MakeTimer(Format.SECONDS_PLUS_1);
        // The callback restarts the timer while the old count is still finishing, so the finishing
        // steps must not stop the new count. About 0.1 of its 3 seconds is gone at the check: 2
        // whole seconds, shown as "3".
        timer.StartCountDown(0.5f, () => timer.StartCountDown(3f, null));
        scene.Host.RunSeconds(0.6f);
        Assert.True(timer.IsRunning());
        Assert.Equal("3", display.text);
    }

    [Fact]
    public void Without_a_display_it_still_keeps_time_and_fires_actions()
    {
        using var scene = new KitTestScene();
        var (timer, display, probe) = MakeTimer(Format.SECONDS, (1, "one"));
        timer.SetDisplay(null);
        timer.StartCountDown(2f, null);
        scene.Host.RunSeconds(1.5f);
        Assert.Equal(new[] { "one@1" }, probe.fired);
        // The detached text keeps its initial empty value, which shows that the timer no longer
        // writes to it.
        Assert.Equal("", display.text);
    }
}

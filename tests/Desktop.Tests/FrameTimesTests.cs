using Chiselwork.Desktop.Platform;

namespace Chiselwork.Desktop.Tests;

public class FrameTimesTests
{
    [Fact]
    public void Frames_are_counted_from_the_one_after_play_began_with_the_longest_and_its_number()
    {
        var times = new FrameTimes();
        // Start-up: a slow first frame and a slower second, in which play begins.
        times.FrameEnded(0.4, false);
        times.FrameEnded(0.9, true);
        Assert.Equal("", times.Summary());
        double now = 0.9;
        for (int i = 0; i < 120; i++)
        {
            // Frame 50 of the run (the 48th of play) takes 50 ms; the others a 60th of a second.
            now += i == 47 ? 0.05 : 1.0 / 60;
            times.FrameEnded(now, false);
        }
        Assert.Equal(120, times.PlayFrames);
        Assert.Equal(0.05, times.Longest, 6);
        double seconds = 119.0 / 60 + 0.05;
        Assert.Equal(FormattableString.Invariant($"; from the start of play 120 frames in {seconds:F1} s ({120 / seconds:F1} frames per second), the longest 50.0 ms (frame 50); frame times p50 16.75, p95 16.75, p99 16.75 ms, 1 of them (0.8%) over a 60th of a second"), times.Summary());
    }

    [Fact]
    public void Percentiles_and_missed_refreshes_follow_the_spread_of_frame_lengths()
    {
        var times = new FrameTimes();
        times.FrameEnded(0, true);
        double now = 0;
        // 90 frames of 10.1 ms, 9 of 20.1 ms and one of 150 ms (past the table's last bin), shuffled.
        var lengths = Enumerable.Repeat(0.0101, 90).Concat(Enumerable.Repeat(0.0201, 9)).Append(0.150).OrderBy(l => (l * 7919) % 1).ToList();
        foreach (double length in lengths) times.FrameEnded(now += length, false);
        Assert.Equal(100, times.PlayFrames);
        Assert.InRange(times.Percentile(0.5), 0.0101, 0.0101 + 0.00025);
        Assert.InRange(times.Percentile(0.9), 0.0101, 0.0101 + 0.00025);
        Assert.InRange(times.Percentile(0.95), 0.0201, 0.0201 + 0.00025);
        Assert.InRange(times.Percentile(0.99), 0.0201, 0.0201 + 0.00025);
        Assert.Equal(0.150, times.Percentile(1.0), 6);
        Assert.Equal(10, times.OverBudget);
    }

    [Fact]
    public void Time_away_in_the_background_is_not_a_frame_of_play()
    {
        var times = new FrameTimes();
        times.FrameEnded(1.0, true);
        times.FrameEnded(1.02, false);
        // Ten seconds paused, the loop drawing without playing.
        for (int i = 0; i < 100; i++) times.Skipped();
        times.FrameEnded(11.0, false);
        times.FrameEnded(11.02, false);
        Assert.Equal(2, times.PlayFrames);
        Assert.Equal(0.02, times.Longest, 6);
    }

    [Fact]
    public void Nothing_is_reported_when_play_never_began()
    {
        var times = new FrameTimes();
        for (int i = 1; i <= 30; i++) times.FrameEnded(i / 60.0, false);
        Assert.False(times.Playing);
        Assert.Equal("", times.Summary());
    }
}

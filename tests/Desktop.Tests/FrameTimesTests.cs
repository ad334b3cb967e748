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
        Assert.Equal(FormattableString.Invariant($"; from the start of play 120 frames in {seconds:F1} s ({120 / seconds:F1} frames per second), the longest 50.0 ms (frame 50)"), times.Summary());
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

using Chiselwork.Desktop.Platform;

namespace Chiselwork.Desktop.Tests;

public class FramePacerTests
{
    [Theory]
    // target fps, frame start, now, seconds left to wait
    [InlineData(60, 1.0, 1.005, 1.0 / 60 - 0.005)] // a short frame waits out its share
    [InlineData(60, 1.0, 1.02, 0.0)]              // a long one is not made up for
    [InlineData(60, 1.0, 1.0 + 1.0 / 60, 0.0)]     // exactly on time
    [InlineData(30, 2.0, 2.01, 1.0 / 30 - 0.01)]
    [InlineData(0, 1.0, 1.001, 0.0)]               // no target: as fast as frames come
    [InlineData(-5, 1.0, 1.001, 0.0)]
    public void A_frame_waits_what_is_left_of_its_share_of_a_second(int fps, double start, double now, double left) =>
        Assert.Equal(left, FramePacer.WaitLeft(fps, start, now), 9);
}

namespace Chiselwork.Desktop.Tests;

/// <summary>Opens the real window on a virtual display and looks at what it drew.</summary>
public class WindowSmokeTests
{
    [Fact]
    public void The_window_draws_frames_and_saves_the_last_one()
    {
        if (!ProgramRunner.HasXvfb)
        {
            Console.WriteLine("SKIPPED: xvfb-run is not installed, so no window can be opened here (.ci/run installs it)");
            return;
        }
        string data = TestFolders.Fresh();
        string shot = Path.Combine(data, "last.png");
        var r = ProgramRunner.Run(["--scene", "test", "--frames", "240", "--data-dir", data, "--screenshot", shot],
            TimeSpan.FromMinutes(3), underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stdout}{r.Stderr}");
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours: not a drawn frame");
        Assert.True(png.LargestColourShare() < 0.8, $"one colour covers {png.LargestColourShare():P0} of the frame");
    }
}

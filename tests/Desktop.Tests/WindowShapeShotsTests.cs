namespace Chiselwork.Desktop.Tests;

/// <summary>
/// One level played by the built-in player in a real window of each shape, with a picture at every
/// stage: each picture is the window's size and has no pure-black pixel (no band left undrawn, no
/// stale corner), and what the interface showed lies inside the window without overlaps.
/// </summary>
public class WindowShapeShotsTests
{
    private static readonly string[] Stages =
        { "Start", "Settings", "GameStarted", "Chiseling", "HammerStageStarted", "PolishStageStarted", "LevelComplete" };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1920)]
    public void Every_stage_fills_the_window(int width, int height)
    {
        if (VirtualDisplay.SkipWithout()) return;
        string data = TestFolders.Fresh();
        string shots = Path.Combine(data, "shots");
        using var display = VirtualDisplay.Start("2600x2000x24");
        var r = ProgramRunner.Run(
            ["--window", $"{width}x{height}", "--autoplay", "--levels", "1", "--seed", "7", "--shots", shots, "--data-dir", data],
            TimeSpan.FromMinutes(6), new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stdout}{r.Stderr}");

        foreach (var stage in Stages)
        {
            string file = Path.Combine(shots, $"level01-{stage}.png");
            Assert.True(File.Exists(file), $"no picture of '{stage}' at {width}x{height}; there are: {string.Join(", ", Directory.GetFiles(shots).Select(Path.GetFileName))}");
            var png = PngImage.Load(file);
            Assert.Equal((width, height), (png.Width, png.Height));
            var (count, firstX, firstY) = Black(png);
            Assert.True(count == 0, $"'{stage}' at {width}x{height}: {count} pure-black pixels, the first at ({firstX}, {firstY})");
            // The interface as it was drawn, measured with the window's own fonts.
            var layout = File.ReadAllLines(Path.ChangeExtension(file, ".layout.txt"));
            Assert.Contains(layout, l => l.StartsWith("screen ", StringComparison.Ordinal));
            var problems = layout.Where(l => l.StartsWith("problem:", StringComparison.Ordinal)).ToList();
            Assert.True(problems.Count == 0, $"'{stage}' at {width}x{height}:\n{string.Join("\n", problems)}");
        }
    }

    private static (int count, int x, int y) Black(PngImage png)
    {
        int count = 0, fx = -1, fy = -1;
        var p = png.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            if (p[i] != 0 || p[i + 1] != 0 || p[i + 2] != 0) continue;
            if (count++ == 0) { fx = i / 4 % png.Width; fy = i / 4 / png.Width; }
        }
        return (count, fx, fy);
    }
}

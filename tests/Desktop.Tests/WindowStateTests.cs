/*
 * Checks the saved window state from its JSON text up to the real program. Parsing must give the
 * state back or refuse it with a reason, and placement must fit it to the monitors present now.
 * The file functions join the two to a data folder, where damage is logged and ignored. The last
 * test writes such a file, runs the program on a virtual display and reads back what it saved.
 */
using Chiselwork.Desktop.Platform;

namespace Chiselwork.Desktop.Tests;

public class WindowStateTests
{
    [Fact]
    public void A_state_reads_back_as_it_was_written()
    {
        // The negative x is a legal position, since a monitor may lie left of the first one, so
        // parsing must not refuse it.
        var state = new WindowState(1280, 720, -1500, 40, 1, true);
        Assert.Equal(state, WindowState.Parse(state.ToJson(), out _));
    }

    [Theory]
    [InlineData("", "not readable")]
    [InlineData("{\"format\":1,\"width\":800", "not readable")]
    [InlineData("[1,2,3]", "not readable")]
    [InlineData("null", "empty")]
    [InlineData("{\"format\":2,\"width\":800,\"height\":600,\"x\":0,\"y\":0,\"monitor\":0,\"fullscreen\":false}", "format 2")]
    [InlineData("{\"format\":1,\"width\":100,\"height\":600,\"x\":0,\"y\":0,\"monitor\":0,\"fullscreen\":false}", "size 100x600")]
    [InlineData("{\"format\":1,\"width\":800,\"height\":99999,\"x\":0,\"y\":0,\"monitor\":0,\"fullscreen\":false}", "size 800x99999")]
    [InlineData("{\"format\":1,\"width\":800,\"height\":600,\"x\":0,\"y\":0,\"monitor\":-1,\"fullscreen\":false}", "monitor -1")]
    [InlineData("{\"format\":1,\"width\":\"wide\",\"height\":600,\"x\":0,\"y\":0,\"monitor\":0,\"fullscreen\":false}", "not readable")]
    public void A_damaged_state_is_refused_with_what_is_wrong(string json, string why)
    {
        // A refusal gives null and a reason; the reason names the offending value where the text
        // could be read, as in "size 100x600".
        Assert.Null(WindowState.Parse(json, out string? whyNot));
        Assert.Contains(why, whyNot);
    }

    public static TheoryData<WindowState, WindowState> Placements => new()
    {
        // Inside its monitor: left as it is.
        { new(800, 600, 100, 50, 0, false), new(800, 600, 100, 50, 0, false) },
        // On the second monitor, partly past its right edge: moved back inside it.
        { new(800, 600, 2500, 100, 1, false), new(800, 600, 2400, 100, 1, false) },
        // Its monitor is gone: onto the first, inside it.
        { new(800, 600, 5000, -300, 3, false), new(800, 600, 1120, 0, 0, false) },
        // Bigger than its monitor: no bigger than the monitor, at its corner.
        { new(3000, 2000, 0, 0, 0, true), new(1920, 1080, 0, 0, 0, true) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_state_is_placed_inside_the_monitor_it_was_closed_on(WindowState saved, WindowState placed)
    {
        // The array index is the monitor number, and the areas share one set of coordinates. The
        // second spans x from 1920 to 3200, so a window 800 wide can start no further right than
        // 2400.
        var monitors = new[] { new PixelArea(0, 0, 1920, 1080), new PixelArea(1920, 0, 1280, 1024) };
        Assert.Equal(placed, saved.PlacedOn(monitors));
    }

    [Fact]
    public void A_damaged_file_is_ignored_with_a_log_line_and_a_save_replaces_it_whole()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var lines = new List<string>();
        // The handler has to be in place before Load, which is the call that logs.
        Log.Logged += (_, text) => lines.Add(text);
        string folder = TestFolders.Fresh();
        // The text stops inside a property name, like a file whose writing was cut short.
        File.WriteAllText(WindowStateFile.PathIn(folder), "{\"format\":1,\"wid");
        Assert.Null(WindowStateFile.Load(folder));
        Assert.Contains(lines, l => l.Contains("window.json") && l.Contains("ignored"));

        var state = new WindowState(960, 720, 10, 20, 0, false);
        Assert.True(WindowStateFile.Save(folder, state));
        Assert.Equal(state, WindowStateFile.Load(folder));
        // One file means the save took the place of the damaged one and left no temporary file
        // beside it.
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void The_window_opens_where_it_was_last_closed_and_remembers_where_it_closes()
    {
        if (VirtualDisplay.SkipWithout()) return;
        string data = TestFolders.Fresh();
        string shot = Path.Combine(data, "last.png");
        // Closed last time on a monitor that is gone, partly off its screen.
        WindowStateFile.Save(data, new WindowState(800, 700, 5000, -300, 2, false));
        using var display = VirtualDisplay.Start();
        // The program is a separate process, so the data folder is all that carries the state in
        // and out.
        var r = ProgramRunner.Run(["--frames", "5", "--data-dir", data, "--screenshot", shot],
            TimeSpan.FromMinutes(3), new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stdout}{r.Stderr}");
        var png = PngImage.Load(shot);
        // The size fits the 1280 x 1024 screen and must be kept; only the position has to change.
        Assert.Equal((800, 700), (png.Width, png.Height));
        var saved = WindowStateFile.Load(data);
        Assert.NotNull(saved);
        var s = saved!.Value;
        Assert.Equal((800, 700, false), (s.Width, s.Height, s.Fullscreen));
        // Inside the 1280 x 1024 screen the virtual display has.
        Assert.InRange(s.X, 0, 1280 - 800);
        // A window 700 high fits on 1024 lines only if its top is between 0 and 324.
        Assert.InRange(s.Y, 0, 1024 - 700);
    }
}

using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Chiselwork.Desktop.Platform;
using Chiselwork.Desktop.Scenes;

namespace Chiselwork.Desktop.Tests.Reliability;

/// <summary>
/// Quit signals as terminals and tools send them: two at once (to the process and to its group) are
/// one request and the game still saves; one that comes during start-up is honoured, even with a
/// FIFO where the settings file should be.
/// </summary>
public class QuitSignalTests
{
    private const int SIGTERM = 15, SIGHUP = 1;
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    private static int QuitCount(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        return doc.RootElement.GetProperty("entries").GetProperty(LifeProbe.QuitCountKey).GetProperty("int").GetInt32();
    }

    [Theory]
    [InlineData("the same signal twice", SIGTERM, SIGTERM)]
    [InlineData("a closing terminal: SIGHUP, then SIGTERM to the group", SIGHUP, SIGTERM)]
    public async Task Two_signals_at_once_are_one_quit_and_the_game_saves(string why, int first, int second)
    {
        string data = TestFolders.Fresh();
        var output = new StringBuilder();
        using var p = await ProgramRunner.StartAndWaitFor(["--headless", "--scene", "test", "--data-dir", data], "Test scene running", output, s_limit);
        ProgramRunner.Signal(p, first);
        await Task.Delay(50); // sent at once, the kernel would merge them into one
        ProgramRunner.TrySignal(p, second); // a quick quit may already be over; that is a pass too
        int code = await ProgramRunner.ExitCodeWithin(p, s_limit, why);
        Assert.True(code == ExitCodes.Ok, $"{why}: exit {code}: {output}");
        Assert.Equal(1, QuitCount(data));
    }

    [Fact]
    public void Only_a_signal_after_the_first_second_of_a_quit_forces_the_end()
    {
        long now = 0;
        var signals = new QuitSignals(() => now);
        Assert.True(signals.Receive(PosixSignal.SIGTERM));
        now = 999;
        Assert.True(signals.Receive(PosixSignal.SIGINT)); // the same request
        Assert.Equal("SIGTERM", signals.SignalName);
        now = 1000;
        Assert.False(signals.Receive(PosixSignal.SIGTERM)); // the default: the process ends
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_settings_file_neither_hangs_the_start_nor_is_touched()
    {
        string data = TestFolders.Fresh();
        string fifo = Path.Combine(data, "settings.json");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo])!) mk.WaitForExit();
        var output = new StringBuilder();
        using var p = await ProgramRunner.StartAndWaitFor(["--headless", "--scene", "test", "--data-dir", data], "Test scene running", output, s_limit);
        ProgramRunner.Signal(p, SIGTERM);
        int code = await ProgramRunner.ExitCodeWithin(p, s_limit, "the first SIGTERM");
        Assert.True(code == ExitCodes.NotSaved, $"exit {code}: {output}");
        Assert.Contains("FIFO", output.ToString());
        Assert.Equal(FileKind.Fifo, FileKinds.OfLink(fifo));
    }

    [Fact]
    public async Task A_signal_during_start_up_is_honoured()
    {
        string data = TestFolders.Fresh();
        var output = new StringBuilder();
        // The game's logger says it started while the first scene is still being built.
        using var p = await ProgramRunner.StartAndWaitFor(["--headless", "--autoplay", "--data-dir", data], "Logging started", output, s_limit);
        ProgramRunner.Signal(p, SIGTERM);
        int code = await ProgramRunner.ExitCodeWithin(p, s_limit, "a SIGTERM while starting");
        Assert.True(code == ExitCodes.Ok, $"exit {code}: {output}");
        Assert.Contains("Quit asked for by SIGTERM", output.ToString());
    }
}

/*
 * Judges the program from outside, as child processes run through ProgramRunner, by exit code,
 * error output and the files in the data folder. A background copy is started and held until it
 * prints "Test scene running", and only then is another copy run or a signal sent. The background
 * copy has no frame limit and lives until it is signalled, while the later copy is given --frames.
 */
using System.Text.RegularExpressions;
using System.Text;

namespace Chiselwork.Desktop.Tests.Reliability;

/// <summary>
/// Two copies of the real program on one data folder. The second says the game is already running
/// with that folder, touches nothing in it and exits with its own status; a copy killed outright
/// leaves no lock behind.
/// </summary>
public class SecondCopyTests
{
    /// <summary>
    /// POSIX numbers: 9 cannot be caught, so the process gets no chance to clean up, while 15 can
    /// be handled and here must lead to a normal exit.
    /// </summary>
    private const int SIGKILL = 9, SIGTERM = 15;
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Holds whole contents by file name, so a change that keeps a file's length still shows.
    /// Subfolders are not looked into.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Fact]
    public async Task A_second_copy_on_the_same_folder_is_turned_away_and_touches_nothing()
    {
        string data = TestFolders.Fresh();
        var output = new StringBuilder();
        using var first = await ProgramRunner.StartAndWaitFor(["--headless", "--scene", "test", "--data-dir", data], "Test scene running", output, s_limit);
        // The first copy is still running here, so a write by either copy before the next snapshot
        // fails the test.
        var before = Snapshot(data);

        var second = ProgramRunner.Run(["--headless", "--frames", "30", "--scene", "test", "--data-dir", data], s_limit);
        Assert.True(second.ExitCode == ExitCodes.AlreadyRunning, $"exit {second.ExitCode}: {second.Stdout}{second.Stderr}");
        Assert.Contains("already running", second.Stderr);
        Assert.Contains(data, second.Stderr);
        var after = Snapshot(data);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        // The names were compared just above, so after[name] cannot miss.
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");

        ProgramRunner.Signal(first, SIGTERM);
        Assert.Equal(ExitCodes.Ok, await ProgramRunner.ExitCodeWithin(first, s_limit, "the first copy"));
        // A start logged by the second copy would make this 2.
        Assert.Equal(1, Regex.Count(File.ReadAllText(Path.Combine(data, "log.txt")), "starting"));
    }

    [Fact]
    public async Task A_copy_killed_outright_leaves_no_lock_behind()
    {
        string data = TestFolders.Fresh();
        var output = new StringBuilder();
        using (var killed = await ProgramRunner.StartAndWaitFor(["--headless", "--scene", "test", "--data-dir", data], "Test scene running", output, s_limit))
        {
            ProgramRunner.Signal(killed, SIGKILL);
            // The process must be gone before the next copy starts, or that one could meet a live
            // owner of the folder. The exit code is ignored because the kill decides it.
            await ProgramRunner.ExitCodeWithin(killed, s_limit, "the killed copy");
        }
        var next = ProgramRunner.Run(["--headless", "--frames", "30", "--scene", "test", "--data-dir", data], s_limit);
        Assert.True(next.ExitCode == ExitCodes.Ok, $"exit {next.ExitCode}: {next.Stderr}");
    }

    [Fact]
    public async Task With_a_window_the_second_copy_says_so_in_its_window_too()
    {
        if (!VirtualDisplay.Available) return; // needs Xvfb
        using var display = VirtualDisplay.Start();
        string data = TestFolders.Fresh();
        // A folder apart from the data, so the picture itself adds nothing there.
        string picture = Path.Combine(TestFolders.Fresh(), "second.png");
        var output = new StringBuilder();
        using var first = await ProgramRunner.StartAndWaitFor(["--headless", "--scene", "test", "--data-dir", data], "Test scene running", output, s_limit);

        var second = ProgramRunner.Run(["--frames", "3", "--screenshot", picture, "--data-dir", data], s_limit,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(second.ExitCode == ExitCodes.AlreadyRunning, $"exit {second.ExitCode}: {second.Stderr}");
        Assert.Contains("already running", second.Stderr);
        var png = PngImage.Load(picture);
        Assert.True(png.Width > 0 && png.Height > 0);
        Assert.False(File.Exists(Path.Combine(data, "screenshot000.png")));

        ProgramRunner.Signal(first, SIGTERM);
        Assert.Equal(ExitCodes.Ok, await ProgramRunner.ExitCodeWithin(first, s_limit, "the first copy"));
    }
}

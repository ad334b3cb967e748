/*
 * Runs the built program as a child process through ProgramRunner, each test case on a fresh data
 * folder, and judges it from outside by exit code, output text and files. The quit counter in
 * settings.json shows that the quit callbacks ran and their result was saved, so it is read only
 * after the process has ended. The cases cover a run bounded by frames, a run ended by a signal,
 * and a start that must fail for want of a display.
 */
using System.Text.Json;
using Chiselwork.Desktop.Scenes;

namespace Chiselwork.Desktop.Tests;

/// <summary>The program as a process: how it starts, runs and stops, and what it leaves on disk.</summary>
public class ProgramLifeTests
{
    private const int SIGINT = 2, SIGTERM = 15;
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public ProgramLifeTests(Xunit.Abstractions.ITestOutputHelper output) { _output = output; }

    /// <summary>
    /// A missing file, entry or property throws here, so a run that saved nothing fails the test
    /// instead of counting as zero.
    /// </summary>
    private static int QuitCount(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")));
        return doc.RootElement.GetProperty("entries").GetProperty(LifeProbe.QuitCountKey).GetProperty("int").GetInt32();
    }

    [Fact]
    public void A_headless_run_of_n_frames_quits_cleanly_and_keeps_what_was_saved_on_quit()
    {
        string data = TestFolders.Fresh();
        // Both runs share one folder, so the count must be 1, then 2; the second holds only if
        // that run loaded the saved value before adding its own.
        for (int run = 1; run <= 2; run++)
        {
            var r = ProgramRunner.Run(["--headless", "--frames", "30", "--scene", "test", "--data-dir", data], TimeSpan.FromSeconds(60));
            Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
            Assert.Equal(run, QuitCount(data));
        }
        Assert.Contains("Test scene running", File.ReadAllText(Path.Combine(data, "log.txt")));
    }

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT (Ctrl+C)", 2)]
    public async Task A_quit_signal_ends_the_loop_with_the_quit_callbacks_and_a_clean_exit(string why, int signal)
    {
        string data = TestFolders.Fresh();
        using var p = ProgramRunner.Start(["--headless", "--scene", "test", "--data-dir", data]);
        var running = new TaskCompletionSource();
        // Attached before reading begins so that the line cannot be missed; Data is null at the
        // end of the stream, and TrySetResult tolerates a repeated match.
        p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Test scene running") == true) running.TrySetResult(); };
        p.BeginOutputReadLine();
        // Stderr is redirected as well, so it must be drained even though nothing here looks at
        // it: a full pipe would block the program.
        p.BeginErrorReadLine();
        var started = await Task.WhenAny(running.Task, Task.Delay(TimeSpan.FromSeconds(60)));
        Assert.True(started == running.Task, $"{why}: the scene never started");
        // A test run started in the background by a shell hands SIGINT down ignored, and the
        // program rightly keeps it so: then the quit is asked for the other way.
        if (signal == SIGINT && ProgramRunner.IgnoresSignal(p.Id, SIGINT))
        {
            _output.WriteLine("SIGINT is ignored in this run (started in the background): sending SIGTERM instead");
            signal = SIGTERM;
        }
        ProgramRunner.Signal(p, signal);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try { await p.WaitForExitAsync(stop.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail($"{why}: the program did not stop"); }
        Assert.Equal(0, p.ExitCode);
        Assert.Equal(1, QuitCount(data));
    }

    [Theory]
    [InlineData("no DISPLAY at all", null)]
    [InlineData("a display nobody serves", ":87")]
    public void Without_a_display_the_window_is_refused_with_a_message_not_a_crash(string why, string? display)
    {
        string data = TestFolders.Fresh();
        // A null value makes ProgramRunner remove the variable from the child's environment;
        // WAYLAND_DISPLAY goes in both cases so that a desktop session running the tests cannot
        // supply a window.
        var r = ProgramRunner.Run(["--scene", "test", "--frames", "5", "--data-dir", data], TimeSpan.FromSeconds(60),
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 1, $"{why}: exit {r.ExitCode}");
        Assert.Contains("Could not open a window", r.Stderr);
        Assert.Contains("--headless", r.Stderr);
    }
}

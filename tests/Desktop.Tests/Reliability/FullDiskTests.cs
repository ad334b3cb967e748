using System.Text.RegularExpressions;
using System.Diagnostics;
using Xunit.Abstractions;

namespace Chiselwork.Desktop.Tests.Reliability;

/// <summary>
/// The real program on a disk filled to its last byte or remounted read-only (a small tmpfs, where the machine lets the
/// test mount one). Progress on disk stays whole, the exit is clean, and the exit status says the
/// last save did not reach the disk; with a window, the player is told so once.
/// </summary>
public class FullDiskTests
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(120);
    private readonly ITestOutputHelper _output;

    public FullDiskTests(ITestOutputHelper output) { _output = output; }

    /// <summary>A tmpfs of its own, unmounted at the end; null where mounting is refused.</summary>
    private sealed class Tmpfs : IDisposable
    {
        public string Path { get; } = TestFolders.Fresh();

        public static Tmpfs? TryMount(int kilobytes)
        {
            var t = new Tmpfs();
            if (Tool("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", t.Path) == 0) return t;
            return null;
        }

        /// <summary>Takes every free byte: large writes until the disk refuses, then smaller ones down to one byte.</summary>
        public void Fill()
        {
            using var fs = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            var chunk = new byte[64 * 1024];
            for (int size = chunk.Length; size >= 1; size /= 2)
            {
                while (true)
                {
                    try { fs.Write(chunk, 0, size); }
                    catch (IOException) { break; }
                }
            }
        }

        /// <summary>Makes the file system read-only, as a full or failing disk is sometimes remounted.</summary>
        public void MakeReadOnly() => Assert.Equal(0, Tool("mount", "-o", "remount,ro", Path));

        public void Dispose()
        {
            if (Tool("umount", Path) != 0) Tool("umount", "-l", Path);
        }

        private static int Tool(string name, params string[] args)
        {
            try
            {
                var psi = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in args) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                p.WaitForExit();
                return p.ExitCode;
            }
            catch (System.ComponentModel.Win32Exception) { return -1; }
        }
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("filled to the last byte", "No space left on device")]
    [InlineData("remounted read-only", "Read-only file system")]
    public void When_the_disk_takes_no_more_writes_the_exit_is_clean_progress_on_disk_stays_whole_and_the_status_says_so(string diskState, string reason)
    {
        using var disk = Tmpfs.TryMount(2048);
        if (disk is null) { _output.WriteLine("skipped: this machine does not let the test mount a tmpfs"); return; }
        string data = Path.Combine(disk.Path, "data");

        var first = ProgramRunner.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", data], s_limit);
        Assert.True(first.ExitCode == ExitCodes.Ok, $"exit {first.ExitCode}: {first.Stderr}");
        Assert.Equal(1, KillAtRandomMomentsTests.SavedLevel(data, "after the first run"));
        byte[] saved = File.ReadAllBytes(Path.Combine(data, "settings.json"));

        if (reason.StartsWith("No space", StringComparison.Ordinal)) disk.Fill(); else disk.MakeReadOnly();
        var full = ProgramRunner.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "4", "--data-dir", data], s_limit);
        Assert.True(full.ExitCode == ExitCodes.NotSaved, $"{diskState}: exit {full.ExitCode}: {full.Stderr}");
        Assert.Contains(reason, full.Stderr);
        Assert.Contains("Completed 1 level", full.Stdout);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, "settings.json")));
        Assert.False(File.Exists(Path.Combine(data, "settings.json.tmp")));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void With_a_window_the_player_is_told_that_progress_cannot_be_saved()
    {
        if (!VirtualDisplay.Available) return; // needs Xvfb
        using var disk = Tmpfs.TryMount(2048);
        if (disk is null) { _output.WriteLine("skipped: this machine does not let the test mount a tmpfs"); return; }
        using var display = VirtualDisplay.Start();
        string data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        disk.Fill();
        string picture = Path.Combine(TestFolders.Fresh(), "full.png");

        var run = ProgramRunner.Run(["--autoplay", "--levels", "1", "--seed", "5", "--data-dir", data, "--screenshot", picture], s_limit,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null });
        Assert.True(run.ExitCode == ExitCodes.NotSaved, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Equal(1, Regex.Count(run.Stdout + run.Stderr, "Told the player: progress cannot be saved: "));
        Assert.True(File.Exists(picture));
    }
}

using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Chiselwork.Desktop.Tests.Reliability;

/// <summary>
/// The program in a real window on a virtual display, playing by itself, put through what a desktop
/// does to a window: the focus goes elsewhere and comes back, the window is resized to its smallest
/// and to 4K, and closed with the close button. It pauses, resumes, draws at the new size, saves and
/// quits as it should. (A virtual display has no window manager to minimise a window; minimising is
/// fed through the window-state handling in WindowFaultTests.)
/// </summary>
public class RealWindowFaultTests
{
    private sealed class Running(Process process, StringBuilder output)
    {
        public Process Process { get; } = process;

        public bool WaitForLine(string text, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout)
            {
                lock (output) if (output.ToString().Contains(text)) return true;
                if (Process.HasExited) break;
                Thread.Sleep(50);
            }
            lock (output) return output.ToString().Contains(text);
        }

        public int Count(string text)
        {
            lock (output)
            {
                string all = output.ToString();
                int n = 0;
                for (int i = all.IndexOf(text, StringComparison.Ordinal); i >= 0; i = all.IndexOf(text, i + 1, StringComparison.Ordinal)) n++;
                return n;
            }
        }

        public override string ToString() { lock (output) return output.ToString(); }
    }

    private static Running StartProgram(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(ProgramRunner.ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new Running(p, output);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Focus_resize_and_the_close_button_pause_resume_redraw_save_and_quit()
    {
        if (!X11Session.Available)
        {
            Console.WriteLine("SKIPPED: Xvfb and xdotool are needed to put a real window through its faults");
            return;
        }
        using var x = X11Session.Start();
        string data = TestFolders.Fresh();
        string shot = Path.Combine(data, "last.png");
        var game = StartProgram(x.DisplayName, "--autoplay", "--data-dir", data, "--seed", "3", "--screenshot", shot);
        try
        {
            ulong window = x.WaitForWindow("Chiselwork", TimeSpan.FromSeconds(60));
            Assert.True(window != 0, $"no window appeared:\n{game}");
            Assert.True(game.WaitForLine("Logging started", TimeSpan.FromSeconds(60)), game.ToString());
            x.Focus(window);
            Thread.Sleep(1000);

            // The focus goes to no window at all, then comes back.
            x.Focus(0);
            Assert.True(game.WaitForLine("Window in the background: game paused", TimeSpan.FromSeconds(20)), $"losing the focus did not pause:\n{game}");
            // The line is written as the pause begins; the save follows it within the same frame.
            var saved = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, "settings.json")) && saved.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the pause did not save");
            x.Focus(window);
            Assert.True(game.WaitForLine("Window back: game resumed", TimeSpan.FromSeconds(20)), $"the focus coming back did not resume:\n{game}");

            // The smallest window, then 4K; the last frame is drawn at the size the window has.
            x.Resize(window, 270, 480);
            Thread.Sleep(1500);
            x.Resize(window, 3840, 2160);
            Thread.Sleep(4000);
            Assert.False(game.Process.HasExited, $"the program ended while resizing:\n{game}");

            x.PressCloseButton(window);
            Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(60)), $"the close button did not end the program:\n{game}");
            game.Process.WaitForExit();
            Assert.True(game.Process.ExitCode == 0, $"exit {game.Process.ExitCode}:\n{game}");
            Assert.Contains("Window closed", game.ToString());
            Assert.Contains("Chiselwork stopped", game.ToString());
        }
        finally
        {
            if (!game.Process.HasExited) game.Process.Kill(true);
            game.Process.Dispose();
        }

        var png = PngImage.Load(shot);
        Assert.Equal((3840, 2160), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, $"only {png.DistinctColours()} colours in the last 4K frame");
        using var settings = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "settings.json")));
        Assert.True(settings.RootElement.GetProperty("entries").TryGetProperty("BUCKET_USE_STATS", out _));
        Assert.DoesNotContain(" ERROR ", File.ReadAllText(Path.Combine(data, "log.txt")));
    }

    private static bool WaitForCount(Running game, string text, int count)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (game.Count(text) >= count) return true;
            Thread.Sleep(50);
        }
        return false;
    }
}

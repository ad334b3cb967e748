using System.Diagnostics;

namespace Chiselwork.Desktop.Tests;

/// <summary>
/// An X server of its own for one test (Xvfb). The server picks a free display number itself and
/// reports it, so tests that run at the same time, here or in other checkouts, never share one.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name) { _server = server; Name = name; }

    /// <summary>The DISPLAY value, e.g. ":3".</summary>
    public string Name { get; }

    public static bool Available => ProgramRunner.HasOnPath("Xvfb");

    /// <summary>True (and says so) when no window can be opened here, so the test has nothing to check.</summary>
    public static bool SkipWithout()
    {
        if (Available) return false;
        Console.WriteLine("SKIPPED: Xvfb is not installed, so no window can be opened here (.ci/run installs it)");
        return true;
    }

    /// <summary>A server with one screen of <paramref name="screen"/> (width x height x depth).</summary>
    public static VirtualDisplay Start(string screen = "1280x1024x24")
    {
        var psi = new ProcessStartInfo { FileName = "Xvfb", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not report a display");
        }
        return new VirtualDisplay(p, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(10000); } }
        catch (InvalidOperationException) { /* already gone */ }
        _server.Dispose();
    }
}

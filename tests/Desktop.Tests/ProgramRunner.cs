using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Chiselwork.Desktop.Tests;

/// <summary>Starts the built program in a process of its own, as a player or a script would.</summary>
internal static partial class ProgramRunner
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The program's assembly, built beside the tests.</summary>
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Chiselwork.dll");


    public static bool HasOnPath(string tool) => FindOnPath(tool) is not null;

    /// <summary>Runs a shell script on a display (DISPLAY set for everything it starts).</summary>
    public static Result RunScript(string script, string display, TimeSpan timeout)
    {
        string file = Path.Combine(TestFolders.Fresh(), "run.sh");
        File.WriteAllText(file, script.Replace("\r\n", "\n"));
        var psi = new ProcessStartInfo { FileName = "sh", RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(file);
        psi.Environment["DISPLAY"] = display;
        return Collect(Process.Start(psi)!, timeout);
    }

    public static Result Run(IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string?>? environment = null) =>
        Collect(Start(args, environment), timeout);

    private static Result Collect(Process p, TimeSpan timeout)
    {
        using var _ = p;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {timeout}: {stdout}{stderr}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.FileName = "dotnet";
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No sound card in a test: the program must run silent on its own.
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment is not null)
            foreach (var (k, v) in environment)
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the program");
    }

    /// <summary>Sends a POSIX signal (SIGTERM is 15, SIGINT 2) to a process.</summary>
    public static void Signal(Process p, int signal)
    {
        if (!TrySignal(p, signal)) throw new InvalidOperationException($"kill({p.Id}, {signal}): no such process");
    }

    /// <summary>
    /// Sends <paramref name="signal"/>; false when the process has already ended and been reaped
    /// (a quit can finish before a second signal gets there).
    /// </summary>
    public static bool TrySignal(Process p, int signal)
    {
        const int ESRCH = 3;
        if (kill(p.Id, signal) == 0) return true;
        int error = Marshal.GetLastPInvokeError();
        if (error == ESRCH) return false;
        throw new InvalidOperationException($"kill({p.Id}, {signal}) failed: {error}");
    }

    /// <summary>True when <paramref name="signal"/> is ignored by the process (as a shell leaves SIGINT for what it starts in the background).</summary>
    public static bool IgnoresSignal(int pid, int signal)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return ((Convert.ToUInt64(line[7..].Trim(), 16) >> (signal - 1)) & 1) != 0;
        return false;
    }

    /// <summary>Starts the program and waits until a line of its output contains <paramref name="text"/>; the lines so far are in <paramref name="output"/>.</summary>
    public static async Task<Process> StartAndWaitFor(IEnumerable<string> args, string text, StringBuilder output, TimeSpan timeout)
    {
        var p = Start(args);
        var seen = new TaskCompletionSource();
        void Line(string? l)
        {
            if (l is null) return;
            lock (output) output.AppendLine(l);
            if (l.Contains(text, StringComparison.Ordinal)) seen.TrySetResult();
        }
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (await Task.WhenAny(seen.Task, Task.Delay(timeout)) != seen.Task)
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"'{text}' never came: {output}");
        }
        return p;
    }

    /// <summary>Waits for the process to end; kills it and fails when it does not within <paramref name="timeout"/>.</summary>
    public static async Task<int> ExitCodeWithin(Process p, TimeSpan timeout, string why)
    {
        using var stop = new CancellationTokenSource(timeout);
        try { await p.WaitForExitAsync(stop.Token); }
        catch (OperationCanceledException) { p.Kill(true); throw new Xunit.Sdk.XunitException($"{why}: the program did not stop"); }
        return p.ExitCode;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

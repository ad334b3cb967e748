/*
 * Publishes the desktop project from a copied source tree and runs the result, all inside one
 * random temp folder that is deleted at the end. The test goes from CopySources to a dotnet
 * publish through Run, then inspects the published files and starts the executable with a bare
 * environment. Run serves both steps: it returns the exit code with the merged output, or throws
 * when the time limit passes. A failed publish ends the test there, with the build's output as the
 * message.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Chiselwork.Publish.Tests;

/// <summary>
/// The installable build, made as a player's packager would make it: the sources copied into a
/// folder of their own (so this build shares no obj or bin folder with the other tests and leaves
/// the repository as it was), published for linux-x64, and the result run on an environment with
/// no dotnet anywhere on its PATH.
/// </summary>
public class PublishedBuildTests
{
    private static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(15);
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(2);

    [Fact]
    [Trait("Category", "Slow")]
    public void Linux_build_is_a_self_contained_folder_that_runs_without_dotnet()
    {
        // The runtime pack this publishes with is the one for this machine's kind.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) return;

        string work = Path.Combine(Path.GetTempPath(), "chiselwork-publish-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string sources = Path.Combine(work, "repo");
            CopySources(RepositoryRoot(), sources);
            string published = Path.Combine(work, "published");

            // The last two switches keep build servers and worker nodes from outliving the
            // command. One that did could hold the redirected pipes open and stall the final wait
            // in Run.
            var publish = Run("dotnet", sources, PublishTimeout, CleanBuildEnvironment(),
                "publish", "src/Desktop", "-c", "Release", "-r", "linux-x64", "-o", published, "--disable-build-servers", "-nodeReuse:false");
            Assert.True(publish.ExitCode == 0, $"dotnet publish failed ({publish.ExitCode}):\n{publish.Output}");

            string exe = Path.Combine(published, "chiselwork");
            Assert.True(File.Exists(exe), $"no executable named chiselwork in {string.Join(", ", Directory.GetFiles(published).Select(Path.GetFileName))}");
            Assert.True((File.GetUnixFileMode(exe) & UnixFileMode.UserExecute) != 0, "chiselwork is not executable");
            Assert.True(File.Exists(Path.Combine(published, "libraylib.so")), "raylib's native library is not beside the executable");
            // One program, not a framework-dependent pile: no managed assemblies and no second executable.
            Assert.Empty(Directory.GetFiles(published, "*.dll"));
            foreach (int size in new[] { 256, 48 })
                Assert.Equal((size, size), PngSize(Path.Combine(published, $"chiselwork-{size}.png")));
            var entry = File.ReadAllText(Path.Combine(published, "chiselwork.desktop"));
            Assert.Contains("[Desktop Entry]", entry);
            Assert.Contains("Exec=chiselwork", entry);
            Assert.Contains("Icon=chiselwork", entry);

            // An empty folder is used instead of leaving PATH unset, because some lookups fall
            // back to default directories when PATH is missing.
            string emptyBin = Directory.CreateDirectory(Path.Combine(work, "bin-without-dotnet")).FullName;
            string home = Directory.CreateDirectory(Path.Combine(work, "home")).FullName;
            string data = Path.Combine(work, "data");
            // HOME points into the work folder, so what the program writes there is deleted with
            // it.
            var clean = new Dictionary<string, string> { ["PATH"] = emptyBin, ["HOME"] = home, ["LANG"] = "C.UTF-8" };
            // Expected to end by itself after 30 frames; RunTimeout covers a run that does not.
            var run = Run(exe, work, RunTimeout, clean, "--headless", "--frames", "30", "--data-dir", data);
            Assert.True(run.ExitCode == 0, $"the published program exited with {run.ExitCode}:\n{run.Output}");
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Contains("Chiselwork stopped", log);
            Assert.DoesNotContain(" ERROR ", log);
        }
        finally
        {
            // An exception thrown from finally would replace a failed assertion, so these clean-up
            // errors are swallowed.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed record Result(int ExitCode, string Output);

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder; Parent is null at the root, which ends the loop
        // and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Chiselwork.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Chiselwork.slnx above {AppContext.BaseDirectory}");
    }

    // The sources and the build settings beside them; what earlier builds left (bin, obj) stays behind.
    private static void CopySources(string root, string target)
    {
        // Both spellings of the NuGet file are listed because file names are case-sensitive on
        // Linux. Absent files are skipped.
        foreach (var name in new[] { "Directory.Build.props", "Directory.Build.targets", "Directory.Packages.props", "NuGet.config", "nuget.config", "global.json" })
        {
            string file = Path.Combine(root, name);
            if (File.Exists(file)) { Directory.CreateDirectory(target); File.Copy(file, Path.Combine(target, name)); }
        }
        CopyTree(Path.Combine(root, "src"), Path.Combine(target, "src"));
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy throws if the target exists, so the target folder must be new.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
        {
            string name = Path.GetFileName(dir);
            if (name is "bin" or "obj") continue;
            CopyTree(dir, Path.Combine(to, name));
        }
    }

    // The test runner's own MSBuild settings would point the build at the runner's build: leave them out.
    private static Dictionary<string, string> CleanBuildEnvironment()
    {
        var env = new Dictionary<string, string>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
        {
            string key = (string)e.Key;
            if (key.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)
                || key is "MSBuildExtensionsPath" or "MSBuildSDKsPath" or "MSBuildLoadMicrosoftTargetsReadOnly") continue;
            env[key] = (string?)e.Value ?? "";
        }
        // Set after the loop, so these values win over inherited ones.
        env["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        env["DOTNET_NOLOGO"] = "1";
        env["MSBUILDDISABLENODEREUSE"] = "1";
        return env;
    }

    // Runs a program with exactly the given environment, nothing inherited.
    private static Result Run(string file, string workingDirectory, TimeSpan timeout, Dictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo
        {
            FileName = file,
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The table starts out filled with this process's variables, so it has to be emptied, or
        // the runner's PATH would reach the published program.
        psi.Environment.Clear();
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        var output = new StringBuilder();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {file}");
        // The two streams can deliver lines on different threads into one builder, hence the lock;
        // null Data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        // Both pipes are drained while the program runs; if one filled up, the program would block
        // on writing and never exit.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // A program that reads its input gets end of file and does not wait for more.
        p.StandardInput.Close();
        if (!p.WaitForExit(timeout))
        {
            // Takes the whole tree, because child processes started by dotnet could otherwise live
            // on.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {timeout}:\n{output}");
        }
        // The timed wait can return before the last output has been delivered; this call without a
        // limit also waits for both streams to end.
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString());
    }

    private static (int width, int height) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // A PNG starts with an 8 byte signature, then the first chunk's 4 length bytes and its
        // type at offset 12. In IHDR the width follows at 16 and the height at 20, both
        // big-endian, so the reads below need 24 bytes.
        Assert.True(bytes.Length > 24 && bytes[0] == 137 && Encoding.ASCII.GetString(bytes, 12, 4) == "IHDR", $"{path} is not a PNG file");
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }
}

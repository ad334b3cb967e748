using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Chiselwork.Desktop.Tests.Reliability;

/// <summary>
/// The real program, playing by itself headless on one data folder, killed outright (SIGKILL) again
/// and again: at random moments, and the instant a save has begun. Every next start must succeed,
/// the settings file must always be whole, and the saved level index must never go back.
/// </summary>
public class KillAtRandomMomentsTests
{
    private const int KILLS = 30;
    private const int SIGKILL = 9;
    private const string BUCKET = "BUCKET_GAMEPLAYSUBMODULE";
    private const string LEVEL_KEY = "progress_manager_level";

    private static readonly TimeSpan s_saveWait = TimeSpan.FromSeconds(15);

    private readonly ITestOutputHelper _output;

    public KillAtRandomMomentsTests(ITestOutputHelper output) { _output = output; }

    /// <summary>The saved level index, or -1 when there is none yet; fails the test when the file is not whole.</summary>
    internal static int SavedLevel(string dataDir, string when)
    {
        string path = Path.Combine(dataDir, "settings.json");
        if (!File.Exists(path)) return -1;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(path)); }
        catch (JsonException e) { throw new Xunit.Sdk.XunitException($"{when}: settings.json does not parse: {e.Message}"); }
        using (doc)
        {
            Assert.Equal(1, doc.RootElement.GetProperty("format").GetInt32());
            if (!doc.RootElement.GetProperty("entries").TryGetProperty(BUCKET, out var entry)) return -1;
            using var wrapper = JsonDocument.Parse(entry.GetProperty("string").GetString()!);
            byte[] packed = Convert.FromBase64String(wrapper.RootElement.GetProperty("data").GetString()!);
            using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var table = JsonDocument.Parse(new StreamReader(gzip, Encoding.UTF8).ReadToEnd());
            return table.RootElement.TryGetProperty(LEVEL_KEY, out var level) ? level.GetInt32() : -1;
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public async Task Killed_thirty_times_the_program_always_starts_again_and_never_loses_a_saved_level()
    {
        string data = TestFolders.Fresh();
        var random = new Random(1223);
        int highest = -1, killsDuringSave = 0, advances = 0;
        // Once the built-in player stops finishing levels, the runs no longer wait for saves.
        bool stalled = false;
        var clock = Stopwatch.StartNew();

        for (int run = 0; run < KILLS; run++)
        {
            // Saves seen in this run: begun (the temporary file appears) and done (it is renamed over the old file).
            int begun = 0, done = 0;
            var saveBegan = new TaskCompletionSource();
            var saveDone = new SemaphoreSlim(0);
            using var watcher = new FileSystemWatcher(data) { NotifyFilter = NotifyFilters.FileName };
            watcher.Created += (_, e) => { if (e.Name == "settings.json.tmp") { Interlocked.Increment(ref begun); saveBegan.TrySetResult(); } };
            watcher.Renamed += (_, e) => { if (e.Name == "settings.json") { Interlocked.Increment(ref done); saveDone.Release(); } };
            watcher.EnableRaisingEvents = true;

            var started = new TaskCompletionSource();
            var output = new StringBuilder();
            using var p = ProgramRunner.Start(["--headless", "--autoplay", "--data-dir", data, "--seed", run.ToString()]);
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (output) output.AppendLine(e.Data);
                if (e.Data.Contains("Logging started")) started.TrySetResult();
            };
            p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();

            // Every fifth run dies during start-up; every third of the others the instant a save has
            // made its temporary file; the rest after zero or one finished levels and a random while.
            if (run % 5 == 0) await Task.Delay(random.Next(20, 600));
            else
            {
                var up = await Task.WhenAny(started.Task, Task.Delay(TimeSpan.FromSeconds(30)));
                Assert.True(up == started.Task, $"run {run}: the program did not start on what the last kill left:\n{output}");
                if (run % 3 == 2 && !stalled)
                {
                    var first = await Task.WhenAny(saveBegan.Task, Task.Delay(s_saveWait));
                    stalled = first != saveBegan.Task;
                }
                else
                {
                    if (random.Next(2) == 1 && !stalled) stalled = !await saveDone.WaitAsync(s_saveWait);
                    await Task.Delay(random.Next(0, 1200));
                }
                Assert.False(p.HasExited, $"run {run}: the program ended by itself:\n{output}");
            }
            int doneBeforeKill = Volatile.Read(ref done);
            ProgramRunner.Signal(p, SIGKILL);
            await p.WaitForExitAsync();
            if (File.Exists(Path.Combine(data, "settings.json.tmp"))) killsDuringSave++;

            int level = SavedLevel(data, $"after kill {run}");
            Assert.True(level >= highest, $"run {run}: the saved level went back from {highest} to {level}");
            // Each finished save carried one more level; none of them may be lost.
            int floor = doneBeforeKill == 0 ? highest : Math.Max(highest, 0) + doneBeforeKill;
            Assert.True(level >= floor, $"run {run}: {doneBeforeKill} saves finished, yet the saved level is {level} (was {highest})");
            if (level > highest) advances++;
            highest = level;
            Assert.Empty(Directory.GetFiles(data, "settings.json.corrupt-*"));
        }

        // One clean run at the end: it starts on what the kills left, keeps it, and quits cleanly.
        var last = ProgramRunner.Run(["--headless", "--autoplay", "--frames", "120", "--data-dir", data], TimeSpan.FromSeconds(60));
        Assert.True(last.ExitCode == 0, last.Stdout + last.Stderr);
        Assert.True(SavedLevel(data, "after the clean run") >= highest);
        Assert.DoesNotContain(" ERROR ", File.ReadAllText(Path.Combine(data, "log.txt")));

        _output.WriteLine($"{KILLS} kills in {clock.Elapsed.TotalSeconds:F0} s: {killsDuringSave} with a save's temporary file on disk, " +
            $"the saved level rose {advances} times to {highest}{(stalled ? "; the built-in player stopped finishing levels there" : "")}");
        Assert.True(highest >= 3, $"the runs saved only up to level index {highest}: the kills did not cut across saved progress");
        Assert.True(killsDuringSave > 0, "no kill landed while a save was being written");
    }
}

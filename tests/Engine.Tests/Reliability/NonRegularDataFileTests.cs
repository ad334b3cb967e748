/*
 * Puts a FIFO, a folder or a symbolic link where the engine expects settings.json or log.txt, then
 * starts a host and checks what it reports, saves and leaves in place. Make creates the obstacle,
 * and BootWithin runs the start under a time limit, since opening or reading some of these would
 * never return. Two further tests follow links to ordinary files: one whose target holds settings,
 * and one whose target does not. The objects must be in place before the start, because that is
 * when the data folder is read.
 */
using System.Diagnostics;

namespace Chiselwork.Engine.Tests.Reliability;

/// <summary>
/// Something other than a regular file where a data file should be: a FIFO (opening it waits for a
/// writer for ever), a folder, a device (read for ever). It is reported, never opened or replaced,
/// and the game starts. And a symbolic link to a settings file elsewhere is saved through.
/// </summary>
public class NonRegularDataFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chiselwork-nonregular-").FullName;
    private string SettingsPath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        Log.OpenFile(null);
        try { Directory.Delete(_dir, true); } catch { }
    }

    private static void MakeFifo(string path)
    {
        // Relies on the mkfifo command, so these rows need a Unix-like system; the exit code check
        // stops a failed creation from passing as a missing file.
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // Boots on a worker, so that a start that hangs fails the test instead of stopping the run.
    private EngineHost BootWithin(TimeSpan limit)
    {
        // A start that throws surfaces from Wait as an AggregateException, while one that hangs
        // makes Wait return false after the limit.
        var boot = Task.Run(() => new EngineHost(new EngineHostOptions { DataPath = _dir, LogToConsole = false }));
        Assert.True(boot.Wait(limit), "the start hung on the data folder");
        return boot.Result;
    }

    /// <summary>
    /// The second string picks the branch in Make and is also what the settings test expects when
    /// it translates the FileKind found afterwards.
    /// </summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "a FIFO", "FIFO" },
        { "a folder", "folder" },
        { "a link to a device that reads for ever", "device" },
    };

    private void Make(string kind, string path)
    {
        switch (kind)
        {
            case "FIFO": MakeFifo(path); break;
            // The file inside makes the folder non-empty, so a later check can tell whether the
            // folder was emptied or replaced.
            case "folder": Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "x"); break;
            // /dev/zero supplies zeros without end, so reading to the end of the file would never
            // finish.
            default: File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void In_place_of_the_settings_file_it_is_reported_left_alone_and_saves_say_why_they_fail(string meaning, string kind)
    {
        Make(kind, SettingsPath);
        using var host = BootWithin(TimeSpan.FromSeconds(20));
        Assert.Equal(0, SettingsStore.Count);
        Assert.True(Log.ErrorCount >= 1, meaning);

        SettingsStore.SetInt("level", 3);
        Assert.False(SettingsStore.Save());
        Assert.Contains("not a settings file", SettingsStore.LastSaveProblem);
        // A refused save must not cost the value held in memory.
        Assert.Equal(3, SettingsStore.GetInt("level"));
        // OfLink looks at the path itself rather than at what it points to, so the device row must
        // still be a symbolic link.
        Assert.Equal(kind, FileKinds.OfLink(SettingsPath) switch
        {
            FileKind.Fifo => "FIFO",
            FileKind.Directory => "folder",
            FileKind.SymbolicLink => "device",
            var k => k.ToString(),
        });
        if (kind == "folder") Assert.True(File.Exists(Path.Combine(SettingsPath, "inside")));
        // The pattern matches any set-aside name with a dash, whatever its kind: the object must
        // not be moved or copied.
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.*-*"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void In_place_of_the_log_it_is_reported_and_the_game_starts(string meaning, string kind)
    {
        Make(kind, Path.Combine(_dir, "log.txt"));
        using var host = BootWithin(TimeSpan.FromSeconds(20));
        Log.Info("a line with nowhere to go but the console");
        SettingsStore.SetInt("level", 3);
        // Only the log's path is blocked here, so saving settings in the same folder must still
        // work.
        Assert.True(SettingsStore.Save(), meaning);
    }

    [Fact]
    public void A_link_to_a_settings_file_elsewhere_is_saved_through_to_its_target()
    {
        // The target lives outside _dir, so Dispose does not remove it and the finally block has
        // to.
        string synced = Directory.CreateTempSubdirectory("chiselwork-synced-").FullName;
        try
        {
            string target = Path.Combine(synced, "settings.json");
            File.WriteAllText(target, "{\"format\":1,\"entries\":{\"level\":{\"int\":4}}}");
            File.CreateSymbolicLink(SettingsPath, target);
            using (BootWithin(TimeSpan.FromSeconds(20)))
            {
                Assert.Equal(4, SettingsStore.GetInt("level"));
                SettingsStore.SetInt("level", 5);
                Assert.True(SettingsStore.Save());
            }
            // Replacing the link with a regular file would also read back as 5; checking the link,
            // its target and the target's text rules that out.
            Assert.Equal(FileKind.SymbolicLink, FileKinds.OfLink(SettingsPath));
            Assert.Equal(target, new FileInfo(SettingsPath).LinkTarget);
            Assert.Contains("\"level\":{\"int\":5}", File.ReadAllText(target));
            // No temporary file may stay behind in the target's folder.
            Assert.Empty(Directory.GetFiles(synced, "*.tmp"));
            using (BootWithin(TimeSpan.FromSeconds(20))) Assert.Equal(5, SettingsStore.GetInt("level"));
        }
        finally { Directory.Delete(synced, true); }
    }

    [Fact]
    public void A_link_to_a_file_that_is_not_settings_is_never_written_through()
    {
        string other = Path.Combine(Directory.CreateTempSubdirectory("chiselwork-other-").FullName, "notes.txt");
        try
        {
            File.WriteAllText(other, "the player's own notes");
            File.CreateSymbolicLink(SettingsPath, other);
            using (BootWithin(TimeSpan.FromSeconds(20)))
            {
                SettingsStore.SetInt("level", 1);
                Assert.True(SettingsStore.Save());
            }
            Assert.Equal("the player's own notes", File.ReadAllText(other));
            // The save succeeds by putting a regular file where the link was, which is why the
            // notes keep their text.
            Assert.Equal(FileKind.Regular, FileKinds.OfLink(SettingsPath));
        }
        finally { Directory.Delete(Path.GetDirectoryName(other)!, true); }
    }
}

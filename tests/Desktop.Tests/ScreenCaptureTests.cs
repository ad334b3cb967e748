/*
 * Checks how screenshots are named and written. Names come from a time and a predicate that says
 * which paths are taken; a write that fails must return false and log one error.
 */
using Chiselwork.Desktop.Platform;

namespace Chiselwork.Desktop.Tests;

public class ScreenCaptureTests
{
    [Fact]
    public void Shots_are_named_by_time_and_never_overwrite_an_earlier_one()
    {
        var taken = new List<string>();
        var at = new DateTime(2026, 12, 23, 6, 30, 5, DateTimeKind.Utc);
        // Every path goes into the list the predicate reads, so the second and third calls, given
        // the same time, have to move on to -2 and -3.
        for (int i = 0; i < 3; i++) taken.Add(ScreenCapture.NextShotPath("/data", at, taken.Contains));
        Assert.Equal(new[] { "/data/screenshot-20261223-063005.png", "/data/screenshot-20261223-063005-2.png", "/data/screenshot-20261223-063005-3.png" },
            taken);
    }

    [Fact]
    public void A_write_that_fails_is_reported_and_leaves_no_partial_file()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        string folder = TestFolders.Fresh();
        string target = Path.Combine(folder, "taken");
        Directory.CreateDirectory(target); // a folder stands where the picture should go
        Assert.False(ScreenCapture.WriteAtomically(target, new byte[] { 1, 2, 3 }));
        Assert.Equal(1, Log.ErrorCount);
        // The one entry is the blocking folder itself, so a leftover temporary file would make it
        // two.
        Assert.Single(Directory.EnumerateFileSystemEntries(folder));
    }
}

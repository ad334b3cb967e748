namespace Chiselwork.Desktop.Tests;

internal static class TestFolders
{
    /// <summary>A new empty folder under the system's temp folder.</summary>
    public static string Fresh()
    {
        string path = Path.Combine(Path.GetTempPath(), "chiselwork-desktop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}

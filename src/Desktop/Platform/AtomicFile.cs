namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Writes a whole file or nothing: the bytes go to a temporary file beside it, are flushed to disk,
/// and the temporary file is renamed over the old one, so an interrupted write leaves the old file whole.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; false and the reason when it could not.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        string temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            try { File.Delete(temp); } catch { /* nothing more to clean */ }
            return false;
        }
    }
}

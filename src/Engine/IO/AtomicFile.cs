namespace Chiselwork.Engine;

/// <summary>
/// Replaces a file as one step: the bytes go to a temporary file beside it, are flushed to disk,
/// and the temporary file is renamed over the old one. A crash or a full disk at any moment leaves
/// either the old file or the new one, never a mix.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file a write of <paramref name="path"/> uses (removed when the write fails).</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the new content of <paramref name="path"/>. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the disk refuses;
    /// the old file is then as it was.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes.ToArray(), null, null);

    /// <summary>The write with test hooks: one that replaces the temporary file's write, one that runs before the rename.</summary>
    internal static void Write(string path, byte[] bytes, Func<string, byte[], bool>? writeOverride, Action? beforeRename)
    {
        string temp = TempPathFor(path);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Whatever is in the temporary file's place (a leftover, a FIFO someone made) goes first:
            // the new file is created, never opened.
            if (FileKinds.OfLink(temp) is not FileKind.Missing and not FileKind.Directory) File.Delete(temp);
            if (writeOverride is not null)
            {
                if (!writeOverride(temp, bytes)) throw new IOException("No space left on device (simulated)");
            }
            else
            {
                using var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (FileKinds.OfLink(temp) == FileKind.Regular) File.Delete(temp); } catch { /* nothing more to do */ }
            throw;
        }
    }
}

using Raylib_cs;

namespace Chiselwork.Desktop.Platform;

/// <summary>Saves what was drawn this frame as a PNG file.</summary>
public static unsafe class ScreenCapture
{
    /// <summary>
    /// Reads the frame drawn so far (call before the buffers swap) and writes it to
    /// <paramref name="path"/> through a temporary file, so a failed write never leaves half a picture.
    /// </summary>
    public static bool SaveFrame(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0)
            {
                Log.Error($"Screenshot '{path}': the frame could not be encoded as PNG");
                return false;
            }
            try
            {
                var bytes = new ReadOnlySpan<byte>(data, size);
                return WriteAtomically(path, bytes);
            }
            finally { Raylib.MemFree(data); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    internal static bool WriteAtomically(string path, ReadOnlySpan<byte> bytes, string what = "Screenshot")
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
            Log.Info($"{what} saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"{what} '{path}' could not be written: {e.Message}");
            try { File.Delete(temp); } catch { /* nothing more to clean */ }
            return false;
        }
    }

    /// <summary>
    /// A new file name for a screenshot in <paramref name="folder"/>, named by its stem and the UTC time; a number
    /// is added when that name is taken, so no earlier screenshot is ever overwritten.
    /// </summary>
    public static string NextShotPath(string folder, DateTime utcNow, Func<string, bool>? exists = null, string stem = "screenshot")
    {
        exists ??= File.Exists;
        stem = $"{stem}-{utcNow:yyyyMMdd-HHmmss}";
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}

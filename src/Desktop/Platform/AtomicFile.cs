namespace Chiselwork.Desktop.Platform;

/// <summary>
/// The desktop program's whole-file writes (screenshots, the window's state, layout reports): the engine's
/// atomic write, with the disk's refusal turned into false and its reason rather than an exception.
/// </summary>
internal static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; false and the reason when it could not.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        try
        {
            Chiselwork.Engine.AtomicFile.Write(path, bytes);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }
}

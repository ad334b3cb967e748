using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on the folder itself, held for as long as
/// the program runs. The operating system lets go of it when the process ends, however it ends, so
/// a killed copy never leaves a stale lock behind; and locking the folder, not a file in it, means
/// a copy that is turned away has created or changed nothing there.
/// </summary>
internal sealed partial class DataFolderLock : IDisposable
{
    /// <summary>What trying the lock found.</summary>
    public enum Outcome
    {
        /// <summary>This copy holds the folder.</summary>
        Held,
        /// <summary>Another running copy holds it.</summary>
        HeldElsewhere,
        /// <summary>The folder cannot be locked (it cannot be made or opened, or the platform has no such lock); the game runs without.</summary>
        Unavailable,
    }

    private int _fd;

    private DataFolderLock(int fd) { _fd = fd; }

    /// <summary>Locks <paramref name="folder"/> (made first when it does not exist).</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        if (!OperatingSystem.IsLinux()) return Outcome.Unavailable;
        try
        {
            if (FileKinds.Of(folder) == FileKind.Missing) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
        var kind = FileKinds.Of(folder);
        if (kind != FileKind.Directory)
        {
            problem = $"it is {FileKinds.Describe(kind)}";
            return Outcome.Unavailable;
        }
        int fd = open(folder, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            problem = $"it cannot be opened (error {Marshal.GetLastPInvokeError()})";
            return Outcome.Unavailable;
        }
        if (flock(fd, LOCK_EX | LOCK_NB) == 0)
        {
            held = new DataFolderLock(fd);
            return Outcome.Held;
        }
        int errno = Marshal.GetLastPInvokeError();
        close(fd);
        if (errno == EWOULDBLOCK) return Outcome.HeldElsewhere;
        problem = $"it cannot be locked (error {errno})";
        return Outcome.Unavailable;
    }

    public void Dispose()
    {
        if (_fd < 0) return;
        close(_fd); // closing the last descriptor releases the lock
        _fd = -1;
    }

    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2, LOCK_NB = 4;
    private const int EWOULDBLOCK = 11;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}

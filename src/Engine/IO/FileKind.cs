using System.Runtime.InteropServices;

namespace Chiselwork.Engine;

/// <summary>What a path names on disk: nothing, a regular file, or something a data file must never be read from.</summary>
public enum FileKind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, SymbolicLink, Other }

/// <summary>
/// Tells a path's kind without opening it: opening a FIFO waits for a writer and a device can be
/// read for ever, so the data folder's files are looked at first and opened only when regular.
/// </summary>
public static partial class FileKinds
{
    /// <summary>The kind of <paramref name="path"/>, following symbolic links (a dangling link is <see cref="FileKind.Missing"/>).</summary>
    public static FileKind Of(string path) => Stat(path, followLinks: true);

    /// <summary>The kind of the path itself (a symbolic link is <see cref="FileKind.SymbolicLink"/>).</summary>
    public static FileKind OfLink(string path) => Stat(path, followLinks: false);

    /// <summary>A name for messages: "a FIFO", "a folder"...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        FileKind.SymbolicLink => "a symbolic link",
        _ => "not a regular file",
    };

    private static FileKind Stat(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux())
        {
            var buffer = new StatxBuffer();
            int flags = AT_STATX_SYNC_AS_STAT | (followLinks ? 0 : AT_SYMLINK_NOFOLLOW);
            try
            {
                if (statx(AT_FDCWD, path, flags, STATX_TYPE, ref buffer) == 0) return FromMode(buffer.Mode);
                int errno = Marshal.GetLastPInvokeError();
                if (errno is ENOENT or ENOTDIR) return FileKind.Missing;
                // Anything else (no permission on a parent, a name too long) is left to the caller's open.
            }
            catch (EntryPointNotFoundException) { /* a C library older than statx: fall back below */ }
        }
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    private static FileKind FromMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Fifo,
        0x2000 => FileKind.CharacterDevice,
        0x6000 => FileKind.BlockDevice,
        0xC000 => FileKind.Socket,
        0xA000 => FileKind.SymbolicLink,
        _ => FileKind.Other,
    };

    private const int AT_FDCWD = -100;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const int AT_STATX_SYNC_AS_STAT = 0;
    private const uint STATX_TYPE = 1;
    private const int ENOENT = 2, ENOTDIR = 20;

    // statx's buffer has one layout on every architecture; only the mode is read.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)] public ushort Mode;
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string pathname, int flags, uint mask, ref StatxBuffer buffer);
}

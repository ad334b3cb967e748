namespace Chiselwork.Engine;

/// <summary>
/// Keeps the settings in a JSON file: {"format": 1, "entries": {KEY: {"int": N} | {"float": X} | {"string": S}}}.
/// A save writes a temporary file in the same folder, flushes it to disk and renames it over the old
/// one, so an interrupted save leaves the previous file whole. Damage costs only what it touches:
/// entries whose bytes are intact load, the file as it was is kept aside as "NAME.corrupt-&lt;UTC time&gt;"
/// and the next save writes it whole again. A file that gives nothing back is moved aside and the
/// store starts empty; one the disk refuses to read is moved aside as "NAME.unreadable-&lt;UTC time&gt;".
/// Something that is not a regular file in the file's place (a folder, a FIFO, a device) is never
/// opened or replaced: it is reported, and saves are refused with the reason.
/// A symbolic link to a settings file is saved through to its target.
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    public const int Format = 1;

    /// <summary>Largest settings file the store reads or writes; a bigger file is treated as corrupt.
    /// A file that was read is never longer when written back, so whatever loads can be saved.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The size limit in force (<see cref="MaxFileBytes"/>; tests lower it).</summary>
    internal long SizeLimit { get; set; } = MaxFileBytes;

    // Set when something that is not a regular file holds the path: saves are refused with it.
    private string? _notAFile;
    // Where saves go: the path itself, or the settings file a symbolic link at the path leads to.
    private string _writePath;

    public FileSettingsBackend(string path) { Path = path; _writePath = path; }

    public string Path { get; }

    /// <summary>Test hook: runs after the temporary file is written and flushed, before the rename.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>Test hook: replaces the disk read of the settings file (to simulate a failing disk).</summary>
    internal Func<string, byte[]>? ReadOverride { get; set; }

    /// <summary>Test hook: replaces the disk write of the temporary file (to simulate a full disk).</summary>
    internal Func<string, byte[], bool>? WriteOverride { get; set; }

    /// <inheritdoc/>
    public bool RewriteAfterLoad { get; private set; }

    /// <inheritdoc/>
    public string? SaveProblem { get; private set; }

    public Dictionary<string, SettingsValue> Load()
    {
        var result = new Dictionary<string, SettingsValue>();
        RewriteAfterLoad = false;
        _notAFile = null;
        _writePath = Path;
        string temp = AtomicFile.TempPathFor(Path);
        try { if (FileKinds.OfLink(temp) == FileKind.Regular) File.Delete(temp); } catch { /* a leftover temp file is harmless */ }

        FileKind kind = FileKinds.Of(Path);
        if (kind == FileKind.Missing) return result;
        if (kind != FileKind.Regular)
        {
            _notAFile = $"'{Path}' is {FileKinds.Describe(kind)}, not a settings file";
            Log.Error($"Settings store: {_notAFile}; it is left alone, the game starts with empty settings and cannot save them");
            return result;
        }

        SettingsFileReader.Result read;
        try
        {
            var info = new FileInfo(Path);
            if (info.Length > SizeLimit)
                read = new SettingsFileReader.Result { Problem = $"it is {info.Length} bytes, more than the {SizeLimit} a settings file may be" };
            else
                read = SettingsFileReader.Read(ReadOverride is not null ? ReadOverride(Path) : File.ReadAllBytes(Path), Format, result);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Starting empty and saving later would replace the only copy of the player's settings.
            result.Clear();
            KeepAside("unreadable", $"cannot be read ({e.Message})", move: true);
            return result;
        }
        if (read.Problem is not null)
        {
            result.Clear();
            KeepAside("corrupt", $"is unreadable ({read.Problem})", move: true);
            return result;
        }

        // A link to a file that reads as settings is saved through, so that the target (a synced
        // folder, say) stays the player's file; any other link is replaced by a regular file.
        if (FileKinds.OfLink(Path) == FileKind.SymbolicLink)
        {
            try
            {
                if (File.ResolveLinkTarget(Path, returnFinalTarget: true) is FileInfo target) _writePath = target.FullName;
            }
            catch (IOException) { /* a loop or a broken link: saved in place */ }
        }

        if (read.Salvaged || read.LeftOut.Count > 0)
        {
            // The readable entries are kept; a copy of the file as it was keeps the others, and the
            // next save writes a whole file again.
            var parts = new List<string>();
            if (read.Salvaged) parts.Add($"its structure is damaged ({read.Damage}); {result.Count} entries were read one by one");
            if (read.LeftOut.Count > 0)
            {
                string names = string.Join(", ", read.LeftOut.Take(5).Select(n => $"'{Clip(n)}'")) + (read.LeftOut.Count > 5 ? $" and {read.LeftOut.Count - 5} more" : "");
                parts.Add($"{read.LeftOut.Count} entries are damaged or have no int, float or string value ({names}); they were left out");
            }
            KeepAside("corrupt", "is damaged: " + string.Join("; ", parts), move: false);
            RewriteAfterLoad = true;
        }
        return result;
    }

    // Keeps the file under "NAME.KIND-<UTC time>", moved or copied, and says so in the log.
    private void KeepAside(string kind, string problem, bool move)
    {
        string aside = $"{Path}.{kind}-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            if (move) File.Move(Path, aside);
            else File.Copy(Path, aside);
            Log.Error($"Settings store: '{Path}' {problem}; kept {(move ? "it" : "a copy")} as '{aside}'{(move ? " and started with empty settings" : "")}");
        }
        catch (Exception e)
        {
            Log.Error($"Settings store: '{Path}' {problem} and could not be kept aside ({e.Message}){(move ? "; started with empty settings" : "")}");
        }
    }

    private static string Clip(string s) => s.Length <= 80 ? s : s[..80] + "…";

    public bool Save(IReadOnlyDictionary<string, SettingsValue> entries)
    {
        if (_notAFile is null && FileKinds.Of(_writePath) is not (FileKind.Missing or FileKind.Regular) and var kind)
            _notAFile = $"'{_writePath}' is {FileKinds.Describe(kind)}, not a settings file";
        if (_notAFile is not null)
        {
            SaveProblem = _notAFile;
            Log.Error($"Settings store: not saving: {_notAFile}, and it is left alone");
            return false;
        }
        byte[] bytes = SettingsFileWriter.Write(entries, Format);
        if (bytes.Length > SizeLimit)
        {
            // The next start would refuse such a file and lose every entry in it; keep the last good one.
            SaveProblem = $"the settings would be {bytes.Length} bytes, more than the {SizeLimit} a settings file may be";
            Log.Error($"Settings store: not saving '{Path}': it would be {bytes.Length} bytes, more than the {SizeLimit} a settings file may be (largest entry '{Clip(LargestEntry(entries))}'); the previous file stays as it was");
            return false;
        }
        try
        {
            AtomicFile.Write(_writePath, bytes, WriteOverride, BeforeRename);
            SaveProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            SaveProblem = e.Message;
            Log.Error($"Settings store: saving '{_writePath}' failed: {e.Message}; the settings stay in memory and the next save tries again");
            return false;
        }
    }

    private static string LargestEntry(IReadOnlyDictionary<string, SettingsValue> entries)
    {
        string largest = "";
        long size = -1;
        foreach (var (key, v) in entries)
        {
            long n = key.Length + (v.String?.Length ?? 0);
            if (n > size) { size = n; largest = key; }
        }
        return largest;
    }
}

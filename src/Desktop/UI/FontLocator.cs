namespace Chiselwork.Desktop.UI;

/// <summary>The files of one font family, by style; a missing style is null.</summary>
public sealed record FontFiles(string Family, string Regular, string? Bold, string? Italic, string? BoldItalic);

/// <summary>Finds a TrueType sans-serif family on the system: DejaVu, then Noto, then Liberation.</summary>
public static class FontLocator
{
    private static readonly (string Family, string Regular, string Bold, string Italic, string BoldItalic)[] Families =
    [
        ("DejaVu Sans", "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"),
        ("Noto Sans", "NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "NotoSans-Italic.ttf", "NotoSans-BoldItalic.ttf"),
        ("Liberation Sans", "LiberationSans-Regular.ttf", "LiberationSans-Bold.ttf", "LiberationSans-Italic.ttf", "LiberationSans-BoldItalic.ttf"),
    ];

    /// <summary>The usual font folders of a Linux desktop.</summary>
    public static IEnumerable<string> SystemFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
    }

    /// <summary>The first family whose regular face is found under <paramref name="folders"/>, or null.</summary>
    public static FontFiles? Find(IEnumerable<string> folders)
    {
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            IEnumerable<string> files;
            try { files = Directory.EnumerateFiles(folder, "*.ttf", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var f in files) byName.TryAdd(Path.GetFileName(f), f);
        }
        foreach (var fam in Families)
        {
            if (!byName.TryGetValue(fam.Regular, out var regular)) continue;
            return new FontFiles(fam.Family, regular, byName.GetValueOrDefault(fam.Bold), byName.GetValueOrDefault(fam.Italic), byName.GetValueOrDefault(fam.BoldItalic));
        }
        return null;
    }
}

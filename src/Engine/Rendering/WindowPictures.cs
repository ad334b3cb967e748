namespace Chiselwork.Engine;

/// <summary>
/// Pictures of the window that game code asks for. The program that draws the window takes each one
/// from the first frame it draws after the request, writes it where pictures belong on that machine,
/// and reports back where it went (or that it could not); a program with no window reports failure.
/// </summary>
public static class WindowPictures
{
    private static readonly List<(string name, Action<string?> done)> s_pending = new();
    private static readonly List<(string name, Action<string?> done)> s_serving = new();

    static WindowPictures() => EngineHost.RegisterStaticReset(() => s_pending.Clear());

    /// <summary>
    /// Asks for a picture of the next drawn frame. <paramref name="name"/> is a plain stem for the file
    /// name (letters, digits and dashes are kept; anything else is dropped); <paramref name="done"/> gets
    /// the path of the file written, or null when no picture could be made.
    /// </summary>
    public static void Request(string name, Action<string?> done) => s_pending.Add((name, done));

    /// <summary>Whether a picture is waiting to be taken.</summary>
    public static bool HasPending => s_pending.Count > 0;

    /// <summary>
    /// For the program that draws: takes every waiting request with <paramref name="take"/> (a file
    /// name stem in, the path written or null out) and reports each result to its asker.
    /// </summary>
    public static void Serve(Func<string, string?> take)
    {
        if (s_pending.Count == 0) return;
        s_serving.Clear();
        s_serving.AddRange(s_pending);
        s_pending.Clear();
        foreach (var (name, done) in s_serving)
        {
            string? path = null;
            try { path = take(SafeStem(name)); }
            catch (Exception e) { Log.Error($"A picture of the window could not be taken: {e.Message}"); }
            try { done(path); }
            catch (Exception e) { Log.Error($"A picture's result could not be delivered: {e}"); }
        }
        s_serving.Clear();
    }

    /// <summary>A file name stem with nothing that could name another folder or file: letters, digits and dashes, never empty.</summary>
    public static string SafeStem(string name)
    {
        var chars = new System.Text.StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (char.IsAsciiLetterOrDigit(c)) chars.Append(char.ToLowerInvariant(c));
            else if ((c == '-' || c == ' ' || c == '_') && chars.Length > 0 && chars[^1] != '-') chars.Append('-');
            if (chars.Length >= 60) break;
        }
        string stem = chars.ToString().Trim('-');
        return stem.Length > 0 ? stem : "picture";
    }
}

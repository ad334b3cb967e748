using System.Text.Json;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Where the window was and how big, the last time it closed: its windowed size and position, the
/// monitor it stood on, and whether it was in full screen. Kept in a small file of its own in the
/// data folder ("window.json"); the game's progress never depends on it.
/// </summary>
public readonly record struct WindowState(int Width, int Height, int X, int Y, int Monitor, bool Fullscreen)
{
    public const string FileName = "window.json";
    private const int Format = 1;
    private const int MaxSide = 16384;

    /// <summary>The file's text.</summary>
    public string ToJson() => JsonSerializer.Serialize(new Stored
    {
        format = Format, width = Width, height = Height, x = X, y = Y, monitor = Monitor, fullscreen = Fullscreen,
    });

    /// <summary>The state in <paramref name="json"/>, or null and what is wrong with it.</summary>
    public static WindowState? Parse(string json, out string? whyNot)
    {
        Stored? s;
        try { s = JsonSerializer.Deserialize<Stored>(json); }
        catch (JsonException e) { whyNot = $"not readable ({e.Message})"; return null; }
        if (s is null) { whyNot = "empty"; return null; }
        if (s.format != Format) { whyNot = $"format {s.format} is not {Format}"; return null; }
        if (s.width is < WindowLoop.MinWidth or > MaxSide || s.height is < WindowLoop.MinHeight or > MaxSide)
        {
            whyNot = $"size {s.width}x{s.height} is outside {WindowLoop.MinWidth}x{WindowLoop.MinHeight} to {MaxSide}x{MaxSide}";
            return null;
        }
        if (Math.Abs((long)s.x) > MaxSide * 4L || Math.Abs((long)s.y) > MaxSide * 4L || s.monitor < 0)
        {
            whyNot = $"position ({s.x}, {s.y}) on monitor {s.monitor} is not a place on any screen";
            return null;
        }
        whyNot = null;
        return new WindowState(s.width, s.height, s.x, s.y, s.monitor, s.fullscreen);
    }

    /// <summary>
    /// This state placed on the screens there are now: on its own monitor if it still exists (else
    /// the first), no bigger than that monitor, and moved so that the whole window lies inside it.
    /// </summary>
    public WindowState PlacedOn(IReadOnlyList<PixelArea> monitors)
    {
        if (monitors.Count == 0) return this;
        int m = Monitor < monitors.Count ? Monitor : 0;
        var area = monitors[m];
        int w = Math.Clamp(Width, WindowLoop.MinWidth, Math.Max(WindowLoop.MinWidth, area.Width));
        int h = Math.Clamp(Height, WindowLoop.MinHeight, Math.Max(WindowLoop.MinHeight, area.Height));
        int x = Math.Clamp(X, area.X, Math.Max(area.X, area.X + area.Width - w));
        int y = Math.Clamp(Y, area.Y, Math.Max(area.Y, area.Y + area.Height - h));
        return this with { Width = w, Height = h, X = x, Y = y, Monitor = m };
    }

    // The file's fields, as written.
    private sealed class Stored
    {
        public int format { get; set; }
        public int width { get; set; }
        public int height { get; set; }
        public int x { get; set; }
        public int y { get; set; }
        public int monitor { get; set; }
        public bool fullscreen { get; set; }
    }
}

/// <summary>A rectangle of the desktop in pixels, top-left origin (as the window system counts).</summary>
public readonly record struct PixelArea(int X, int Y, int Width, int Height);

using Raylib_cs;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// The window's remembered place between runs: the size, position, monitor and full-screen choice
/// it was closed with are restored at the next start (on the same monitor, inside what is visible of
/// it), and --window or --fullscreen override them for one run. A run whose flags overrode the saved
/// state leaves the file as it was, unless the player moved, resized or toggled the window.
/// </summary>
internal sealed class WindowPlacement
{
    private readonly RunOptions _options;
    private readonly WindowState? _saved;
    private WindowState? _atStart;
    private WindowState? _windowed;
    private bool _fullscreen;

    public WindowPlacement(RunOptions options)
    {
        _options = options;
        _saved = WindowStateFile.Load(options.DataDir);
    }

    private bool Overridden => _options.WindowSizeGiven || _options.Fullscreen;

    /// <summary>The size to open the window at, before the monitors can be asked.</summary>
    public (int width, int height) InitialSize =>
        _options.WindowSizeGiven || _saved is null ? (_options.WindowWidth, _options.WindowHeight) : (_saved.Value.Width, _saved.Value.Height);

    /// <summary>Moves the freshly opened window to its remembered place; true when it should go full screen.</summary>
    public bool Restore()
    {
        bool fullscreen = _options.Fullscreen || (_saved?.Fullscreen ?? false);
        if (_saved is WindowState saved)
        {
            var (w, h) = InitialSize;
            var placed = (saved with { Width = w, Height = h }).PlacedOn(Monitors());
            if (placed.Width != Raylib.GetScreenWidth() || placed.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(placed.Width, placed.Height);
            Raylib.SetWindowPosition(placed.X, placed.Y);
            Log.Info($"Window placed as it was last closed: {placed.Width}x{placed.Height} at ({placed.X}, {placed.Y}) on monitor {placed.Monitor}{(fullscreen ? ", full screen" : "")}");
        }
        _atStart = Current(fullscreen);
        _windowed = _atStart;
        return fullscreen;
    }

    /// <summary>Notes the windowed geometry each frame (full screen and a minimised window tell nothing of it).</summary>
    public void Track(bool fullscreen)
    {
        _fullscreen = fullscreen;
        if (fullscreen || Raylib.IsWindowMinimized()) return;
        _windowed = Current(false);
    }

    public void SaveAtClose()
    {
        if (_windowed is not WindowState windowed || !Raylib.IsWindowReady()) return;
        var state = windowed with { Fullscreen = _fullscreen };
        if (Overridden && state == _atStart) return;
        WindowStateFile.Save(_options.DataDir, state);
    }

    private static WindowState Current(bool fullscreen)
    {
        var pos = Raylib.GetWindowPosition();
        return new WindowState(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)pos.X, (int)pos.Y, Math.Max(0, Raylib.GetCurrentMonitor()), fullscreen);
    }

    private static List<PixelArea> Monitors()
    {
        var list = new List<PixelArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new PixelArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Turns what the window reports each frame (focused, minimised) into the application's focus and
/// pause notifications, each sent once per change. A window that has never had the focus (as under
/// a display server without a window manager) is not counted as having lost it.
/// </summary>
public sealed class AppLifecycle
{
    private readonly Action<bool> _onFocus;
    private readonly Action<bool> _onPause;
    private bool _seenFocus;
    private bool _focused = true;

    public AppLifecycle(Action<bool> onFocus, Action<bool> onPause)
    {
        _onFocus = onFocus;
        _onPause = onPause;
    }

    /// <summary>True while the application is paused (in the background or minimised).</summary>
    public bool Paused { get; private set; }

    /// <summary>Feeds this frame's window state; returns true when the paused state changed.</summary>
    public bool Update(bool windowFocused, bool minimized)
    {
        if (windowFocused) _seenFocus = true;
        bool focused = windowFocused || !_seenFocus;
        if (minimized) focused = false;
        bool paused = !focused;
        bool pauseChanged = paused != Paused;
        // The order a player's device reports: losing focus before pausing, resuming before focus.
        if (focused != _focused && !focused) { _focused = false; _onFocus(false); }
        if (pauseChanged) { Paused = paused; _onPause(paused); }
        if (focused != _focused && focused) { _focused = true; _onFocus(true); }
        return pauseChanged;
    }
}

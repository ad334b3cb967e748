using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Asks the X server whether a window can be opened before raylib tries: raylib 5.5 crashes
/// instead of returning when its window system cannot start, so the program checks first and can
/// say what is wrong. The probe's connection stays open until the window is up: an X server resets
/// when its last client leaves, and would refuse raylib's connection while it does.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private nint _display;

    private DisplayProbe(nint display) { _display = display; }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>A held connection when a display answers (null and the reason otherwise).</summary>
    public static DisplayProbe? Open(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(0);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) { whyNot = "no display (DISPLAY is not set)"; return null; }
        try
        {
            nint d = XOpenDisplay(0);
            if (d == 0) { whyNot = $"the display '{display}' does not answer"; return null; }
            return new DisplayProbe(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            whyNot = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }
}

using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Counts the left mouse button's presses and releases as the X server reports them, on a display
/// connection of our own. The window library keeps only the button's state at each poll, so a press
/// and release that both arrive between two frames leave no trace there; these counts keep them.
/// XInput 2 raw events are used: they come from the device for the whole screen (selecting plain
/// button events on the game's window is refused, the window library holds that selection), so the
/// caller counts them only while its window has focus and the pointer is over it. Where there is no
/// X server with XInput 2.2 (other platforms, Wayland) this does nothing.
/// </summary>
internal sealed unsafe partial class RawButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // The fields every extension event starts with.
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEventHead Head;
        public uint Cookie;
        public void* Data;
    }

    // The start of XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public XGenericEventHead Head;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")] private static partial int XPending(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(nint display, void* xevent);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    private nint _display;
    private readonly int _opcode;

    private RawButtonEvents(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Presses of the left button since the last <see cref="Poll"/>.</summary>
    public int Presses { get; private set; }
    /// <summary>Releases of the left button since the last <see cref="Poll"/>.</summary>
    public int Releases { get; private set; }

    /// <summary>A watcher on the X server's raw button events, or null where there is none to watch.</summary>
    public static RawButtonEvents? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display = 0;
        try
        {
            display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                Log.Info("No XInput 2 on this display: a click shorter than a frame may be missed");
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new RawButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != 0) XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>Reads every event that arrived since the last call and counts the left button's.</summary>
    public void Poll()
    {
        Presses = Releases = 0;
        if (_display == 0) return;
        byte* xevent = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, xevent);
            var cookie = (XGenericEventCookie*)xevent;
            if (cookie->Head.Type != GenericEvent || cookie->Head.Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            var raw = (XIRawEventHead*)cookie->Data;
            if (raw->Detail == LeftButton)
            {
                if (cookie->Head.EventType == XIRawButtonPress) Presses++;
                else if (cookie->Head.EventType == XIRawButtonRelease) Releases++;
            }
            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }
}

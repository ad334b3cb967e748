using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Tests.Reliability;

/// <summary>
/// A virtual X display of its own (Xvfb) and a client connection to it that does to a window what
/// a player and a window manager would: move the focus, resize, and press the close button
/// (WM_DELETE_WINDOW, as a window manager sends it).
/// </summary>
internal sealed partial class X11Session : IDisposable
{
    private const int ClientMessage = 33;
    private const int RevertToNone = 0;

    private readonly Process _server;
    private readonly IntPtr _display;

    public string DisplayName { get; }

    public static bool Available => File.Exists("/usr/bin/Xvfb") && File.Exists("/usr/bin/xdotool");

    private X11Session(Process server, string name, IntPtr display)
    {
        _server = server;
        DisplayName = name;
        _display = display;
    }

    /// <summary>Starts Xvfb on a free display number with a screen big enough for a 4K window.</summary>
    public static X11Session Start()
    {
        for (int n = 140 + Random.Shared.Next(200); ; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "4000x4000x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                IntPtr d = XOpenDisplay($":{n}");
                if (d != IntPtr.Zero) return new X11Session(server, $":{n}", d);
                Thread.Sleep(100);
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
            if (n > 600) throw new InvalidOperationException("could not start Xvfb");
        }
    }

    /// <summary>The window with this exact title, once it is mapped; 0 when none came within the time.</summary>
    public ulong WaitForWindow(string title, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var psi = new ProcessStartInfo("/usr/bin/xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "search", "--onlyvisible", "--name", $"^{title}$" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = DisplayName;
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                if (ulong.TryParse(line.Trim(), out ulong id)) return id;
            Thread.Sleep(200);
        }
        return 0;
    }

    /// <summary>Gives the keyboard focus to the window, or to no window at all with 0.</summary>
    public void Focus(ulong window)
    {
        XSetInputFocus(_display, window, RevertToNone, 0);
        XSync(_display, false);
    }

    public void Resize(ulong window, int width, int height)
    {
        XResizeWindow(_display, window, (uint)width, (uint)height);
        XSync(_display, false);
    }

    /// <summary>The close button: a WM_DELETE_WINDOW message, as a window manager sends it.</summary>
    public void PressCloseButton(ulong window)
    {
        ulong protocols = XInternAtom(_display, "WM_PROTOCOLS", false);
        ulong delete = XInternAtom(_display, "WM_DELETE_WINDOW", false);
        // XClientMessageEvent inside the 192-byte XEvent union (64-bit layout).
        var ev = new byte[192];
        BitConverter.TryWriteBytes(ev.AsSpan(0), ClientMessage);
        BitConverter.TryWriteBytes(ev.AsSpan(16), 1);                 // send_event
        BitConverter.TryWriteBytes(ev.AsSpan(24), (long)_display);
        BitConverter.TryWriteBytes(ev.AsSpan(32), window);
        BitConverter.TryWriteBytes(ev.AsSpan(40), protocols);          // message_type
        BitConverter.TryWriteBytes(ev.AsSpan(48), 32);                 // format
        BitConverter.TryWriteBytes(ev.AsSpan(56), delete);             // data.l[0]
        XSendEvent(_display, window, false, 0, ev);
        XSync(_display, false);
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); } } catch (InvalidOperationException) { }
        _server.Dispose();
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);

    [LibraryImport("libX11.so.6")]
    private static partial int XResizeWindow(IntPtr display, ulong window, uint width, uint height);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long eventMask, byte[] ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);
}

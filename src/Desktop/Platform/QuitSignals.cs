using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Catches Ctrl+C, SIGTERM and SIGHUP so that the frame loop can quit cleanly (the game hears
/// OnApplicationQuit and saves). A second signal while a quit is pending ends the process at once,
/// so a stuck shutdown can still be interrupted.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;

    /// <summary>True once a quit signal arrived.</summary>
    public bool Requested => _signal != 0;

    /// <summary>Name of the signal that asked to quit, or null.</summary>
    public string? SignalName => _signal switch
    {
        0 => null,
        (int)PosixSignal.SIGINT => "SIGINT",
        (int)PosixSignal.SIGTERM => "SIGTERM",
        (int)PosixSignal.SIGHUP => "SIGHUP",
        _ => "a signal",
    };

    public static QuitSignals Install()
    {
        var s = new QuitSignals();
        foreach (var sig in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { s._registrations.Add(PosixSignalRegistration.Create(sig, s.OnSignal)); }
            catch (PlatformNotSupportedException) { /* not every platform has every signal */ }
        }
        return s;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_signal != 0) return; // already quitting: let the default handling end the process
        _signal = (int)context.Signal;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

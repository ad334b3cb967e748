using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// Catches Ctrl+C, SIGTERM and SIGHUP so that the frame loop can quit cleanly (the game hears
/// OnApplicationQuit and saves). Signals that come within the first second of a quit are the same
/// request (a terminal that closes, or `timeout`, signals the process and then its group); one
/// that comes later, while the quit is still under way, ends the process at once, so a stuck
/// shutdown can still be interrupted.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long after the first quit signal further ones count as the same request.</summary>
    public const int SameRequestMilliseconds = 1000;

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Func<long> _clock;
    private volatile int _signal;
    private long _firstAt;

    internal QuitSignals(Func<long>? clock = null) { _clock = clock ?? (() => Environment.TickCount64); }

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

    private void OnSignal(PosixSignalContext context) => context.Cancel = Receive(context.Signal);

    /// <summary>Takes one signal; true when it is (part of) the quit request, false when it should end the process.</summary>
    internal bool Receive(PosixSignal signal)
    {
        long now = _clock();
        if (_signal == 0)
        {
            _firstAt = now;
            _signal = (int)signal;
            return true;
        }
        return now - _firstAt < SameRequestMilliseconds;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

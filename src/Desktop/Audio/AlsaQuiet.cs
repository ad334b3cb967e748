using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error lines off the terminal while the sound device is looked for: on a machine
/// without a sound card it prints a screenful, and the program already says once that it runs silent.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler is variadic; this one reads none of its arguments, so the extra ones do no harm.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Runs <paramref name="action"/> with ALSA's messages silenced (a system without ALSA runs it as it is).</summary>
    public static void While(Action action)
    {
        bool set = false;
        try { set = snd_lib_error_set_handler(&Ignore) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        try { action(); }
        finally
        {
            if (set) snd_lib_error_set_handler(null);
        }
    }
}

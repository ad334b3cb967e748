using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Platform;

/// <summary>
/// How the C heap hands memory back to the system. Software OpenGL allocates each frame's binned
/// triangles on the drawing thread and frees them once the frame is drawn; with the C library's
/// defaults the freed top of the heap goes back to the system at once and the next frame takes it
/// again a page fault at a time, which costs that thread a fifth of its time in a busy scene.
/// Keeping the freed memory for the next frame ends that; the heap stays at the size of the
/// busiest frame seen.
/// </summary>
public static partial class NativeHeap
{
    // glibc's mallopt parameters.
    private const int M_TRIM_THRESHOLD = -1, M_TOP_PAD = -2, M_MMAP_THRESHOLD = -3;

    /// <summary>Free memory the heap keeps at its top before handing any back.</summary>
    public const int KeptFree = 256 << 20;
    /// <summary>What the heap grows by beyond each request, so growing is rare.</summary>
    public const int GrowthPad = 16 << 20;
    /// <summary>Blocks at least this big get their own mapping (and lose it when freed): glibc's largest default.</summary>
    public const int OwnMappingFrom = 32 << 20;

    private static bool _done;

    /// <summary>Sets the heap to keep what a frame frees for the next (once; before the window opens). Does nothing off glibc.</summary>
    public static void KeepFramesMemory()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            if (mallopt(M_TRIM_THRESHOLD, KeptFree) == 0 | mallopt(M_TOP_PAD, GrowthPad) == 0 | mallopt(M_MMAP_THRESHOLD, OwnMappingFrom) == 0)
                Log.Info("The C heap did not take every setting for keeping a frame's memory: frames may be slower");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its heap has settings of its own, or none.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}

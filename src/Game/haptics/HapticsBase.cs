/// <summary>The platform side of the haptics service.</summary>
public abstract class HapticsBase
{
    /// <summary>Devices with less system memory than this (in megabytes) are too weak for haptics.</summary>
    public const int MIN_SUPPORTED_MEMORY_MB = 1024;

    private static int s_systemMemoryMB = -1;

    static HapticsBase() => ZVCore.FrameworkStatics.EnsureRegistered();

    /// <summary>Whether this device gives haptic pulses at all.</summary>
    public abstract bool IsSupported();

    /// <summary>Gives one pulse of the given <c>HapticType</c> value.</summary>
    public abstract void Trigger(int type);

    /// <summary>The device's system memory in megabytes, asked once per run.</summary>
    protected static int SystemMemoryMB
    {
        get
        {
            if (s_systemMemoryMB < 0) s_systemMemoryMB = Math.Max(0, PlatformServices.SystemInfo.SystemMemorySizeMB);
            return s_systemMemoryMB;
        }
    }

    /// <summary>True with 1024 MB of system memory or more.</summary>
    protected static bool HasEnoughMemory() => SystemMemoryMB > MIN_SUPPORTED_MEMORY_MB - 1;

    internal static void ResetStatics() => s_systemMemoryMB = -1;
}

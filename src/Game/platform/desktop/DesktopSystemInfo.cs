/// <summary>The desktop's memory as the runtime sees it (the machine's, or the container's limit).</summary>
public sealed class DesktopSystemInfo : ISystemInfo
{
    public int SystemMemorySizeMB
    {
        get
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            long megabytes = bytes / (1024 * 1024);
            return megabytes > int.MaxValue ? int.MaxValue : (int)megabytes;
        }
    }
}

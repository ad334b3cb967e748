/// <summary>Facts about the device.</summary>
public interface ISystemInfo
{
    /// <summary>The device's system memory, in megabytes.</summary>
    int SystemMemorySizeMB { get; }
}

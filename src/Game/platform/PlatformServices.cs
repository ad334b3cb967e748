/// <summary>
/// Where the game reaches the platform. Each service starts as the desktop implementation in every
/// new engine host; tests put fakes in its place.
/// </summary>
public static class PlatformServices
{

    static PlatformServices() => ZVCore.FrameworkStatics.EnsureRegistered();
    public static IPermissionPlatform Permissions { get; set; } = new DesktopPermissionPlatform();
    public static IPlayerView PlayerView { get; set; } = new DesktopPlayerView();
    public static ISystemInfo SystemInfo { get; set; } = new DesktopSystemInfo();
    public static INetworkReachability Network { get; set; } = new DesktopNetworkReachability();
    public static IDeviceSettingsPlugin DeviceSettings { get; set; } = new DesktopDeviceSettingsPlugin();
    public static IAnalyticsSdk Analytics { get; set; } = new DesktopAnalyticsSdk();
    public static ISocialSdk Social { get; set; } = new DesktopSocialSdk();

    /// <summary>Makes the haptics service's platform implementation.</summary>
    public static Func<HapticsBase> CreateHaptics { get; set; } = static () => new HapticsDesktop();

    /// <summary>Puts every service back to the desktop implementation.</summary>
    public static void ResetToDesktop()
    {
        Permissions = new DesktopPermissionPlatform();
        PlayerView = new DesktopPlayerView();
        SystemInfo = new DesktopSystemInfo();
        Network = new DesktopNetworkReachability();
        DeviceSettings = new DesktopDeviceSettingsPlugin();
        Analytics = new DesktopAnalyticsSdk();
        Social = new DesktopSocialSdk();
        CreateHaptics = static () => new HapticsDesktop();
    }
}

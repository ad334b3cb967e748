namespace ZVCore.Utils;

/// <summary>Answers the device's language, region and storage permission through the device-settings plug-in.</summary>
public class DeviceSettingsManager : BaseBehaviour
{
    private IDeviceSettingsPlugin? m_deviceSettings;

    protected override void Awake()
    {
        m_deviceSettings = PlatformServices.DeviceSettings;
    }

    private IDeviceSettingsPlugin Settings => m_deviceSettings ??= PlatformServices.DeviceSettings;

    public bool HasStoragePermission() => Settings.HasStoragePermission();

    public string GetLanguageCode() => Settings.GetLanguageCode();

    public string GetRegion() => Settings.GetRegion();
}

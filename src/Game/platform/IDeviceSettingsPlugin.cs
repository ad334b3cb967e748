/// <summary>The native device-settings plug-in: language, region and storage permission.</summary>
public interface IDeviceSettingsPlugin
{
    /// <summary>The device's language as a two-letter code (e.g. "en").</summary>
    string GetLanguageCode();

    /// <summary>The device's region (country) as a two-letter code (e.g. "GB").</summary>
    string GetRegion();

    bool HasStoragePermission();
}

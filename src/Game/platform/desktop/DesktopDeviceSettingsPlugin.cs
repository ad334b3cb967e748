/*
 * Reads the language from the UI culture and the region from the regional settings, falling back
 * to "en" and "US" when either names nothing usable.
 */
using System.Globalization;

/// <summary>The desktop's language and region from the user's culture; the storage permission is held.</summary>
public sealed class DesktopDeviceSettingsPlugin : IDeviceSettingsPlugin
{
    public string GetLanguageCode()
    {
        string code = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        // The invariant culture reports "iv", which is no real language.
        return string.IsNullOrEmpty(code) || code == "iv" ? "en" : code;
    }

    public string GetRegion()
    {
        try
        {
            string region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            return string.IsNullOrEmpty(region) || region == "IV" ? "US" : region;
        }
        catch (ArgumentException)
        {
            return "US";
        }
    }

    public bool HasStoragePermission() => true;
}

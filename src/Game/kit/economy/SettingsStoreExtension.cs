using System.Globalization;

namespace ZVGameplay
{
    /// <summary>
    /// Keeps 64-bit integers (as decimal text) and booleans (as 1 or 0) in the settings store,
    /// which natively holds only 32-bit integers, floats and strings.
    /// </summary>
    public static class SettingsStoreExtension
    {
        /// <summary>The 64-bit value at <paramref name="key"/>: the default when missing or empty, 0 when the text is not a number.</summary>
        public static long GetLong(string key, long defaultValue)
        {
            string text = SettingsStore.GetString(key, "");
            if (string.IsNullOrEmpty(text)) return defaultValue;
            return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0L;
        }

        public static void SetLong(string key, long value) =>
            SettingsStore.SetString(key, value.ToString(CultureInfo.InvariantCulture));

        /// <summary>True exactly when the stored integer is 1 (a stored 2 reads false).</summary>
        public static bool GetBool(string key, bool defaultValue) =>
            SettingsStore.GetInt(key, defaultValue ? 1 : 0) == 1;

        public static void SetBool(string key, bool value) => SettingsStore.SetInt(key, value ? 1 : 0);
    }
}

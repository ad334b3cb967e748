namespace ZVCore.Utils;

/// <summary>The UTC clock in milliseconds and seconds since 1970-01-01 00:00:00 UTC.</summary>
public static class TimeUtils
{
    public const int SECOND = 1000;
    public const int MINUTE = 60000;
    public const int HOUR = 3600000;
    public const int DAY = 86400000;
    public const long MS_IN_DAYS = 86400000L;

    private static Func<DateTime>? s_utcNowOverride;

    static TimeUtils() => ZVCore.FrameworkStatics.EnsureRegistered();

    /// <summary>The current UTC time (a test clock when one is set).</summary>
    public static DateTime UtcNow => s_utcNowOverride?.Invoke() ?? DateTime.UtcNow;

    /// <summary>Milliseconds since the epoch, truncated.</summary>
    public static long GetEpochTimeMills() => (UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>Seconds since the epoch: the milliseconds divided by 1000, truncated toward zero.</summary>
    public static long GetEpochTimeSeconds() => GetEpochTimeMills() / 1000;

    /// <summary>The UTC date and time <paramref name="eventTime"/> milliseconds after the epoch.</summary>
    public static DateTime GetDateTimeFromEpochTime(long eventTime) => DateTime.UnixEpoch.AddMilliseconds(eventTime);

    /// <summary>Replaces the clock (tests); null goes back to the system clock.</summary>
    internal static void SetClock(Func<DateTime>? utcNow) => s_utcNowOverride = utcNow;
}

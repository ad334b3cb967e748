using ZVCore.SaveData;
using ZVCore.Utils;

namespace ZVCore.Stats;

/// <summary>
/// Usage statistics in the save store: install time, starts and resumes (in total and for this
/// version), time played, plays, and the first and last installed versions.
/// </summary>
public class UseStatsManager
{
    /// <summary>The application's version as the statistics see it.</summary>
    public const string APP_VERSION = "0.0.1.0";

    private int m_gamesPlayedThisBoot;
    private long m_sessionStartTime;
    private SaveDataManager? m_saveDataManager;
    // False from a pause to the next resume: the application is away and no play time runs.
    private bool m_sessionRunning = true;

    public UseStatsManager()
    {
        m_sessionStartTime = TimeUtils.GetEpochTimeMills();
    }

    /// <summary>Counts this start; called by start-up once the save store has loaded.</summary>
    public void Initialise(SaveDataManager saveDataManager)
    {
        m_saveDataManager = saveDataManager;
        if (GetLong(BucketUseStats.KEY_INSTALL_TIME) == 0)
            SetLong(BucketUseStats.KEY_INSTALL_TIME, TimeUtils.GetEpochTimeMills());
        SetInt(BucketUseStats.KEY_BOOT_COUNT, GetInt(BucketUseStats.KEY_BOOT_COUNT) + 1);
        string version = GetString(BucketUseStats.KEY_CURRENT_INSTALL_VERSION);
        if (version != APP_VERSION)
        {
            SetInt(BucketUseStats.KEY_SESSION_COUNT_THIS_VERSION, 0);
            SetInt(BucketUseStats.KEY_BOOT_COUNT_THIS_VERSION, 0);
            SetString(BucketUseStats.KEY_CURRENT_INSTALL_VERSION, APP_VERSION);
        }
        SetInt(BucketUseStats.KEY_BOOT_COUNT_THIS_VERSION, GetInt(BucketUseStats.KEY_BOOT_COUNT_THIS_VERSION) + 1);
        if (string.IsNullOrEmpty(GetString(BucketUseStats.KEY_ORIGINAL_INSTALL_VERSION)))
            SetString(BucketUseStats.KEY_ORIGINAL_INSTALL_VERSION, APP_VERSION);
    }

    /// <summary>A pause records its time and the play time so far; a resume counts a session and restarts the session clock.</summary>
    public void DoOnApplicationPause(bool paused)
    {
        if (paused)
        {
            long accumulated = GetAccumulativeSessionTime();
            SetLong(BucketUseStats.KEY_SESSION_FINISHED_TIME_STAMP, TimeUtils.GetEpochTimeMills());
            SetLong(BucketUseStats.KEY_ACCUMULATIVE_SESSION_TIME, accumulated);
            // Between this pause and the next resume nothing accumulates, so a second pause stores the same total.
            m_sessionRunning = false;
        }
        else
        {
            SetInt(BucketUseStats.KEY_SESSION_COUNT, GetInt(BucketUseStats.KEY_SESSION_COUNT) + 1);
            SetInt(BucketUseStats.KEY_SESSION_COUNT_THIS_VERSION, GetInt(BucketUseStats.KEY_SESSION_COUNT_THIS_VERSION) + 1);
            m_sessionStartTime = TimeUtils.GetEpochTimeMills();
            m_sessionRunning = true;
        }
    }

    public long GetInstallTime() => GetLong(BucketUseStats.KEY_INSTALL_TIME);

    public long GetTimeSinceInstallTime() => TimeUtils.GetEpochTimeMills() - GetInstallTime();

    public int GetNumberOfBoots() => GetInt(BucketUseStats.KEY_BOOT_COUNT);
    public int GetNumberOfBootsThisVersion() => GetInt(BucketUseStats.KEY_BOOT_COUNT_THIS_VERSION);
    public int GetNumberOfSessions() => GetInt(BucketUseStats.KEY_SESSION_COUNT);
    public int GetNumberOfSessionsThisVersion() => GetInt(BucketUseStats.KEY_SESSION_COUNT_THIS_VERSION);

    public long GetLastSessionFinishedTimeStamp() => GetLong(BucketUseStats.KEY_SESSION_FINISHED_TIME_STAMP);

    public long GetSessionStartTime() => m_sessionStartTime;

    public long GetTimeSinceSessionStartTime() => TimeUtils.GetEpochTimeMills() - m_sessionStartTime;

    /// <summary>Milliseconds played: the saved total plus the running session (none while paused).</summary>
    public long GetAccumulativeSessionTime() =>
        GetLong(BucketUseStats.KEY_ACCUMULATIVE_SESSION_TIME) + (m_sessionRunning ? GetTimeSinceSessionStartTime() : 0);

    public long GetAccumulativeSessionTimeSeconds() => GetAccumulativeSessionTime() / 1000;

    /// <summary>True when the first installed version is another one than this.</summary>
    public bool GetHasBeenUpdated() => GetString(BucketUseStats.KEY_ORIGINAL_INSTALL_VERSION) != APP_VERSION;

    /// <summary>Whole days (truncated) since the install instant.</summary>
    public int NumberOfDaysSinceInstall() => (int)(GetTimeSinceInstallTime() / TimeUtils.MS_IN_DAYS);

    /// <summary>Calendar days (in UTC) between the install date and today.</summary>
    public int NumberOfDaysSinceInstallIgnoringTime()
    {
        var installed = TimeUtils.GetDateTimeFromEpochTime(GetInstallTime()).Date;
        return (int)(TimeUtils.UtcNow.Date - installed).TotalDays;
    }

    public void RecordANewPlay()
    {
        m_gamesPlayedThisBoot++;
        SetInt(BucketUseStats.KEY_TOTAL_NUMBER_OF_PLAYS, GetInt(BucketUseStats.KEY_TOTAL_NUMBER_OF_PLAYS) + 1);
    }

    public int GetTotalNumberOfPlays() => GetInt(BucketUseStats.KEY_TOTAL_NUMBER_OF_PLAYS);

    public int GetNumberOfPlaysThisBoot() => m_gamesPlayedThisBoot;

    public int GetInterstitialsWatched() => GetInt(BucketUseStats.KEY_INTERSTITIALS_WATCHED);

    // The store given at start-up; before that (or without it) the facade's answers.
    private int GetInt(string key) =>
        m_saveDataManager?.GetInt(key, 0) ?? Orvanta.Instance.Core?.GetInt(key, 0) ?? 0;

    private long GetLong(string key) =>
        m_saveDataManager?.GetLong(key, 0) ?? Orvanta.Instance.Core?.GetLong(key, 0) ?? 0;

    private string GetString(string key) =>
        m_saveDataManager?.GetString(key, "") ?? Orvanta.Instance.Core?.GetString(key, "") ?? "";

    private void SetInt(string key, int value)
    {
        if (m_saveDataManager is not null) m_saveDataManager.SetInt(key, value);
        else Orvanta.Instance.Core?.SetInt(key, value);
    }

    private void SetLong(string key, long value)
    {
        if (m_saveDataManager is not null) m_saveDataManager.SetLong(key, value);
        else Orvanta.Instance.Core?.SetLong(key, value);
    }

    private void SetString(string key, string value)
    {
        if (m_saveDataManager is not null) m_saveDataManager.SetString(key, value);
        else Orvanta.Instance.Core?.SetString(key, value);
    }
}

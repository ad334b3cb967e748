/*
 * Tests the usage statistics (boots, sessions, play time, plays and install date) as they are kept
 * in the save store. Time comes from m_now through a replaced clock, so Advance moves it without
 * waiting. Boot stands for one start of the application, and Restart for a quit and a new start on
 * the same backend. Restart replaces both m_stats and m_store, so a reference taken before it
 * would point at the old pair.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Tests.Save;
using ZVCore.SaveData;
using ZVCore.Stats;
using ZVCore.Utils;

namespace Chiselwork.Game.Tests.Stats;

public class UseStatsTests : IDisposable
{
    /// <summary>
    /// Two hours before midnight UTC, so 26 hours later it is 00:00 on 12 March: one full day, but
    /// two dates on.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 22, 0, 0, DateTimeKind.Utc);
    private readonly MemorySettingsBackend m_backend = new();
    private EngineHost m_host;
    private DateTime m_now = Start;
    private SaveDataManager m_store = null!;
    private UseStatsManager m_stats = null!;

    public UseStatsTests()
    {
        m_host = TestHost.Create(m_backend);
        Boot();
    }

    public void Dispose() => m_host.Dispose();

    // One start of the application: a fresh host on the same storage, the store, then the statistics.
    private void Boot()
    {
        // The lambda reads the field at each call, so a later Advance takes effect without setting
        // the clock again.
        TimeUtils.SetClock(() => m_now);
        m_store = new SaveDataManager();
        m_store.Initialise(null);
        m_stats = new UseStatsManager();
        // Comes after the store is initialised, because the counters are read from it and the new
        // boot is recorded in it.
        m_stats.Initialise(m_store);
    }

    private void Restart()
    {
        // Writes the store to the backend before the host goes; counters held only in memory would
        // be lost.
        m_store.DoOnApplicationQuit();
        m_host.Dispose();
        m_host = TestHost.Create(m_backend);
        Boot();
    }

    private void Advance(double seconds) => m_now = m_now.AddSeconds(seconds);

    [Fact]
    public void A_first_start_ever_records_the_install()
    {
        Assert.Equal(TimeUtils.GetEpochTimeMills(), m_stats.GetInstallTime());
        Assert.Equal(1, m_stats.GetNumberOfBoots());
        Assert.Equal(1, m_stats.GetNumberOfBootsThisVersion());
        Assert.Equal(0, m_stats.GetNumberOfSessions());
        Assert.Equal(0, m_stats.GetNumberOfSessionsThisVersion());
        Assert.Equal("0.0.1.0", m_store.GetString("current_install_version", ""));
        Assert.Equal("0.0.1.0", m_store.GetString("original_install_version", ""));
        Assert.False(m_stats.GetHasBeenUpdated());
    }

    [Fact]
    public void Counters_survive_restarts_and_the_install_time_stays()
    {
        long installed = m_stats.GetInstallTime();
        Advance(3600);
        Restart();
        Advance(3600);
        Restart();
        Assert.Equal(3, m_stats.GetNumberOfBoots());
        Assert.Equal(3, m_stats.GetNumberOfBootsThisVersion());
        Assert.Equal(installed, m_stats.GetInstallTime());
        m_store.Save();
        Assert.Equal(3, StoredForm.TableFromSettings("BUCKET_USE_STATS").GetProperty("stats_boot_count").GetInt32());
    }

    [Fact]
    public void A_start_after_another_version_restarts_the_per_version_counters()
    {
        // False means resume, which counts one session, so there is a total of 1 to keep while the
        // per-version count falls back to 0.
        m_stats.DoOnApplicationPause(false);
        // Overwrites what the first boot recorded, so the next one finds a version other than its
        // own 0.0.1.0.
        m_store.SetString("current_install_version", "0.0.0.9");
        m_store.SetString("original_install_version", "0.0.0.9");
        Restart();
        Assert.Equal(2, m_stats.GetNumberOfBoots());
        Assert.Equal(1, m_stats.GetNumberOfBootsThisVersion());
        Assert.Equal(0, m_stats.GetNumberOfSessionsThisVersion());
        Assert.Equal(1, m_stats.GetNumberOfSessions());
        Assert.Equal("0.0.0.9", m_store.GetString("original_install_version", ""));
        Assert.True(m_stats.GetHasBeenUpdated());
    }

    [Fact]
    public void Play_time_accumulates_between_resumes_and_pauses_only()
    {
        Advance(60);
        m_stats.DoOnApplicationPause(true);
        // Time runs from Initialise, without needing a first resume: 60 s are 60 000 ms.
        Assert.Equal(60_000L, m_store.GetLong("accumulative_session_time", 0));
        Assert.Equal(TimeUtils.GetEpochTimeMills(), m_stats.GetLastSessionFinishedTimeStamp());

        Advance(500); // in the background
        m_stats.DoOnApplicationPause(false);
        Advance(30);
        m_stats.DoOnApplicationPause(true);
        // 60 000 + 30 000; the 500 s in the background are left out.
        Assert.Equal(90_000L, m_store.GetLong("accumulative_session_time", 0));
        Assert.Equal(90L, m_stats.GetAccumulativeSessionTimeSeconds());

        Restart();
        Advance(10.5);
        // The running stretch is added to the stored sum: 90 000 + 10 500 = 100 500 ms. In whole
        // seconds the half is cut off, which gives 100.
        Assert.Equal(100_500L, m_stats.GetAccumulativeSessionTime());
        Assert.Equal(100L, m_stats.GetAccumulativeSessionTimeSeconds());
    }

    [Fact]
    public void A_second_pause_without_a_resume_does_not_count_the_time_twice()
    {
        Advance(60);
        m_stats.DoOnApplicationPause(true);
        Advance(20);
        m_stats.DoOnApplicationPause(true);
        // The first pause closed the stretch, so the 20 s after it add nothing.
        Assert.Equal(60_000L, m_store.GetLong("accumulative_session_time", 0));
        Assert.Equal(60_000L, m_stats.GetAccumulativeSessionTime());
        // The finish stamp still tells the last pause.
        Assert.Equal(TimeUtils.GetEpochTimeMills(), m_stats.GetLastSessionFinishedTimeStamp());

        Advance(300);
        m_stats.DoOnApplicationPause(false);
        Advance(15);
        m_stats.DoOnApplicationPause(true);
        // 60 000 + 15 000: counting begins again at the resume, not at either pause.
        Assert.Equal(75_000L, m_store.GetLong("accumulative_session_time", 0));
    }

    [Fact]
    public void Each_resume_counts_a_session()
    {
        m_stats.DoOnApplicationPause(false);
        m_stats.DoOnApplicationPause(false);
        Assert.Equal(2, m_stats.GetNumberOfSessions());
        Assert.Equal(2, m_stats.GetNumberOfSessionsThisVersion());
        Assert.Equal(TimeUtils.GetEpochTimeMills(), m_stats.GetSessionStartTime());
    }

    [Fact]
    public void Days_since_install_count_whole_days_and_calendar_days()
    {
        // Installed at 22:00 UTC; 26 hours later is one whole day but two calendar days.
        Advance(26 * 3600);
        Assert.Equal(1, m_stats.NumberOfDaysSinceInstall());
        Assert.Equal(2, m_stats.NumberOfDaysSinceInstallIgnoringTime());
    }

    [Fact]
    public void Plays_are_counted_per_boot_and_in_total()
    {
        m_stats.RecordANewPlay();
        m_stats.RecordANewPlay();
        Restart();
        m_stats.RecordANewPlay();
        // Plays of this boot start again at 0 after Restart, while the total carries on: 2 + 1 =
        // 3.
        Assert.Equal(1, m_stats.GetNumberOfPlaysThisBoot());
        Assert.Equal(3, m_stats.GetTotalNumberOfPlays());
        Assert.Equal(0, m_stats.GetInterstitialsWatched());
    }

    /// <summary>
    /// 1999 ms must give 1 and not 2, which tells truncation from rounding.
    /// </summary>
    [Theory]
    [InlineData(1999L, 1L)]
    [InlineData(0L, 0L)]
    [InlineData(1_766_471_234_567L, 1_766_471_234L)]
    public void Epoch_seconds_truncate_the_milliseconds(long millis, long seconds)
    {
        TimeUtils.SetClock(() => DateTime.UnixEpoch.AddMilliseconds(millis));
        Assert.Equal(millis, TimeUtils.GetEpochTimeMills());
        Assert.Equal(seconds, TimeUtils.GetEpochTimeSeconds());
        Assert.Equal(DateTime.UnixEpoch.AddMilliseconds(millis), TimeUtils.GetDateTimeFromEpochTime(millis));
    }
}

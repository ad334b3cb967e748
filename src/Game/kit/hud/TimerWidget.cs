using System.Globalization;

namespace ZVGameplay;

/// <summary>
/// A stopwatch or count-down shown as text, with actions that fire as the whole seconds pass and a
/// callback when a count-down reaches zero.
/// </summary>
public class TimerWidget : Behaviour
{
    /// <summary>How the time is written.</summary>
    public enum Format
    {
        MINUTES_SECONDS = 0,
        SECONDS = 1,
        SECONDS_PLUS_1 = 2,
    }

    /// <summary>An action to fire when the whole seconds reach <see cref="time"/>.</summary>
    [Serializable]
    public struct TimeAction
    {
        public int time;
        public ActionList action;

        public TimeAction(int time, ActionList action)
        {
            this.time = time;
            this.action = action;
        }
    }

    private static int s_actionTime;

    public Text? m_display;
    public Format m_displayFormat = Format.MINUTES_SECONDS;
    public List<TimeAction> m_timeActions = new();
    [NotCloned] internal float m_timer;
    [NotCloned] internal bool m_running;
    [NotCloned] internal bool m_countDown;
    [NotCloned] internal float m_time;
    [NotCloned] internal int m_lastSecond = -1;
    [NotCloned] internal Action? m_countDownFinishedCallback;

    // What the display shows now, so that the text is only rebuilt when the second changes.
    [NotCloned] private int m_shownSecond = int.MinValue;
    [NotCloned] private Format m_shownFormat;

    static TimerWidget()
    {
        EngineHost.RegisterStaticReset(() => s_actionTime = 0);
    }

    /// <summary>The whole second at which the last time action of any timer fired.</summary>
    public static int ActionTime => s_actionTime;

    protected override void Awake()
    {
        m_timeActions ??= new List<TimeAction>();
        m_timeActions.Sort(static (a, b) => b.time.CompareTo(a.time));
    }

    public void SetDisplay(Text? display)
    {
        m_display = display;
        m_shownSecond = int.MinValue;
    }

    public bool IsRunning() => m_running;

    public float GetTime() => m_timer;

    /// <summary>Starts a stopwatch from 0.</summary>
    public void StartTimer()
    {
        m_timer = 0f;
        m_running = true;
        m_countDown = false;
    }

    public void ResumeTimer() => m_running = true;

    public void PauseTimer() => m_running = false;

    /// <summary>A count-down goes to 0 (and so finishes on the next update while running); a stopwatch goes back to the length of the last count-down.</summary>
    public void Reset() => m_timer = m_countDown ? 0f : m_time;

    /// <summary>Counts down from <paramref name="seconds"/>; <paramref name="callback"/> is called once when it reaches 0.</summary>
    public void StartCountDown(float seconds, Action? callback)
    {
        m_time = seconds;
        m_timer = seconds;
        m_running = true;
        m_countDown = true;
        m_countDownFinishedCallback = callback;
    }

    /// <summary>Adds (or, negative, takes away) time in either mode.</summary>
    public void AddTime(float seconds) => m_timer += seconds;

    protected override void Update()
    {
        if (!m_running) return;
        if (m_countDown)
        {
            m_timer -= Time.deltaTime;
            if (m_timer <= 0f)
            {
                m_timer = 0f;
                m_running = false;
                // The callback may start a new count; what follows uses the timer as it then stands.
                m_countDownFinishedCallback?.Invoke();
            }
        }
        else m_timer += Time.deltaTime;

        int second = (int)MathF.Floor(m_timer);
        WriteDisplay(second);
        FireTimeAction(second);
    }

    private void WriteDisplay(int second)
    {
        if (m_display is null || !m_display.IsAlive) return;
        if (second == m_shownSecond && m_displayFormat == m_shownFormat) return;
        m_shownSecond = second;
        m_shownFormat = m_displayFormat;
        m_display.text = FormatTime(second, m_displayFormat);
    }

    /// <summary>The text of a whole second in a format: "mm:ss", the seconds, or the seconds plus one.</summary>
    public static string FormatTime(int second, Format format)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (format)
        {
            case Format.SECONDS_PLUS_1: return (second + 1).ToString(inv);
            case Format.SECONDS: return second.ToString(inv);
            default:
                // Minutes from the whole seconds round down exactly as from the time itself.
                int minutes = (int)Math.Floor(second / 60.0);
                return minutes.ToString("00", inv) + ":" + (second % 60).ToString("00", inv);
        }
    }

    // At most one action per change of the whole second: the first (largest time) that is due.
    private void FireTimeAction(int second)
    {
        if (m_timeActions.Count == 0) return;
        if (second != m_lastSecond && second <= m_timeActions[0].time)
        {
            s_actionTime = second;
            var due = m_timeActions[0];
            // Taken off before it runs, so that an action that throws cannot fire again.
            m_timeActions.RemoveAt(0);
            due.action?.Invoke();
        }
        m_lastSecond = second;
    }
}

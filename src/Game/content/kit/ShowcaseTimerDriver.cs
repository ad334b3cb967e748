using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>Runs the count-down again and again; its time actions flash the clock and name the second they fired at.</summary>
internal sealed class ShowcaseTimerDriver : Behaviour
{
    public float m_length = 12f;
    internal TimerWidget m_timer = null!;
    internal Text m_clock = null!;
    internal Text m_note = null!;
    internal List<TimerWidget.TimeAction> m_actions = new();

    private float m_flash;
    private Action? m_onFinished;

    /// <summary>Count-downs finished so far.</summary>
    public int Rounds { get; private set; }

    protected override void Start()
    {
        m_onFinished = Finished;
        Begin();
    }

    private void Begin()
    {
        // Fired actions leave the timer's list: each round gets the whole list again.
        m_timer.m_timeActions.Clear();
        m_timer.m_timeActions.AddRange(m_actions);
        m_timer.StartCountDown(m_length, m_onFinished);
    }

    private void Finished()
    {
        Rounds++;
        m_note.text = "Time! Again…";
        Begin();
    }

    /// <summary>Called by the timer's time actions.</summary>
    public void Flash(string what)
    {
        m_note.text = what + " at " + TimerWidget.ActionTime + " s left";
        m_flash = 0.35f;
    }

    protected override void Update()
    {
        m_flash -= Time.deltaTime;
        m_clock.color = m_flash > 0f ? new Color(1f, 0.35f, 0.3f) : Color.white;
    }
}

namespace Chiselwork.Game.Content;

/// <summary>Types its lines one after another with the text writer, pausing between them.</summary>
internal sealed class ShowcaseDialogue : Behaviour
{
    public float m_pause = 1.5f;
    internal ZVGameplay.TextWriter m_writer = null!;
    internal string[] m_lines = Array.Empty<string>();

    private int m_line;
    private float m_wait = -1f;
    private Action? m_onLineDone;

    /// <summary>Lines typed to the end so far.</summary>
    public int LinesDone { get; private set; }

    protected override void Start()
    {
        m_onLineDone = LineDone;
        m_writer.SetText(m_lines[0], m_onLineDone);
    }

    private void LineDone()
    {
        LinesDone++;
        m_wait = m_pause;
    }

    protected override void Update()
    {
        if (m_wait < 0f) return;
        m_wait -= Time.deltaTime;
        if (m_wait >= 0f) return;
        m_line = (m_line + 1) % m_lines.Length;
        m_writer.SetText(m_lines[m_line], m_onLineDone);
    }
}

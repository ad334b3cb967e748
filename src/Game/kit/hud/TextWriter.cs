namespace ZVGameplay;

/// <summary>
/// Types a message into a text element one character at a time, with a typing sound on every other
/// step; a one-letter rich-text span such as a bold word is typed whole in one step.
/// </summary>
public class TextWriter : Behaviour
{
    public float m_letterPause = 0.015f;
    [NotCloned] public string? m_message;
    public Text? m_textComp;
    [NotCloned] internal bool m_sound;

    [NotCloned] private WaitSeconds? m_wait;

    protected override void Awake()
    {
        if (m_textComp is null) m_textComp = GetComponent<Text>();
    }

    /// <summary>Starts typing <paramref name="text"/> from an empty element; <paramref name="callback"/> follows the last pause.</summary>
    public void SetText(string text, Action? callback)
    {
        StopAllRoutines();
        if (m_textComp is not null) m_textComp.text = "";
        m_message = text ?? "";
        StartRoutine(TypeText(callback));
    }

    /// <summary>Shows the whole message at once; the interrupted typing's callback is not called.</summary>
    public void FinishMessage()
    {
        StopAllRoutines();
        if (m_textComp is not null) m_textComp.text = m_message ?? "";
    }

    /// <summary>Empties the element; typing in progress goes on appending to it.</summary>
    public void ClearMessage()
    {
        if (m_textComp is not null) m_textComp.text = "";
    }

    private IEnumerator TypeText(Action? callback)
    {
        string message = m_message ?? "";
        for (int i = 0; i < message.Length; i++)
        {
            int last = i;
            if (message[i] == '<' && m_textComp is not null && m_textComp.richText) last = OneLetterSpanEnd(message, i);
            Append(message, i, last - i + 1);
            i = last;

            if (m_sound)
            {
                KitSounds.PlayTalk();
                m_sound = false;
            }
            else m_sound = true;

            if (m_wait is null || m_wait.Seconds != m_letterPause) m_wait = Wait.Seconds(m_letterPause);
            yield return m_wait;
        }
        callback?.Invoke();
    }

    // Where a span opened by a one-letter tag at `open` ("<b>") ends: the last character of its
    // closing tag ("</b>"); `open` itself when the tag is longer or never closed.
    internal static int OneLetterSpanEnd(string message, int open)
    {
        int length = message.Length;
        if (open + 2 >= length || message[open + 2] != '>') return open;
        char tag = message[open + 1];
        for (int j = open + 2; j + 3 < length; j++)
        {
            if (message[j] == '<' && message[j + 1] == '/' && message[j + 2] == tag) return j + 3;
        }
        return open;
    }

    private void Append(string message, int start, int count)
    {
        if (m_textComp is null || !m_textComp.IsAlive) return;
        m_textComp.text = count == 1 ? m_textComp.text + message[start] : m_textComp.text + message.Substring(start, count);
    }
}

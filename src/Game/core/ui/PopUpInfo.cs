namespace ZVCore.UI;

/// <summary>The framework's information popup: a body text that a caller may replace.</summary>
public class PopUpInfo : PopUpBase
{
    public Text? m_bodyText;

    /// <summary>Shows <paramref name="bodyTextOverride"/> as the body when it is a non-empty text; otherwise the template's text stays.</summary>
    public void Init(string? bodyTextOverride)
    {
        if (!string.IsNullOrEmpty(bodyTextOverride) && Exists(m_bodyText)) m_bodyText!.text = bodyTextOverride;
    }
}

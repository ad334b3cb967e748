namespace Chiselwork.Game.Content;

/// <summary>The colours of one background: a vertical gradient and an accent for the screens.</summary>
public sealed class BackgroundPalette(string name, Color top, Color bottom, Color accent, Color floor)
{
    public readonly string m_name = name;
    public readonly Color m_top = top;
    public readonly Color m_bottom = bottom;
    /// <summary>Buttons and highlights drawn over this background.</summary>
    public readonly Color m_accent = accent;
    /// <summary>The ground far below the podium.</summary>
    public readonly Color m_floor = floor;

    /// <summary>The colour at a height from 0 (bottom) to 1 (top).</summary>
    public Color At(float t) => Color.Lerp(m_bottom, m_top, Mathf.SmoothStep(0f, 1f, t));
}

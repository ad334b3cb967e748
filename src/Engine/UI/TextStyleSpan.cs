namespace Chiselwork.Engine;

/// <summary>A stretch of plain text with one style, as rich-text tags set it.</summary>
public struct TextStyleSpan
{
    public int start;
    public int length;
    public FontStyle style;
    /// <summary>Explicit size from a size tag, or 0 for the element's size.</summary>
    public float size;
    public bool hasColor;
    public Color color;
}

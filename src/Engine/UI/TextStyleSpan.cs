namespace Chiselwork.Engine;

/// <summary>A stretch of plain text with one style, as rich-text tags set it.</summary>
public struct TextStyleSpan
{
    /// <summary>First character in the plain text.</summary>
    public int start;
    /// <summary>Number of characters.</summary>
    public int length;
    /// <summary>Weight and slant.</summary>
    public FontStyle style;
    /// <summary>Explicit size from a size tag, or 0 for the element's size.</summary>
    public float size;
    /// <summary>Whether a colour tag sets <see cref="color"/>.</summary>
    public bool hasColor;
    /// <summary>The tag's colour.</summary>
    public Color color;
}

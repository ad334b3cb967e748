namespace Chiselwork.Engine;

/// <summary>
/// A stretch of laid-out text drawn in one style on one line. Positions are in the text element's
/// local space (origin at its pivot, y up): (x, y) is the top left of the run's line box.
/// </summary>
public struct TextRun
{
    /// <summary>First character in <see cref="Text.displayText"/>.</summary>
    public int start;
    /// <summary>Number of characters.</summary>
    public int length;
    /// <summary>Left edge in local units.</summary>
    public float x;
    /// <summary>Top of the line box in local units.</summary>
    public float y;
    /// <summary>Advance width in local units.</summary>
    public float width;
    /// <summary>Height of the line box in local units.</summary>
    public float lineHeight;
    /// <summary>Font size in local units (multiply by <see cref="Graphic.screenScale"/> for pixels).</summary>
    public float fontSize;
    /// <summary>Weight and slant.</summary>
    public FontStyle style;
    /// <summary>The run's colour before the element's tint and group alpha.</summary>
    public Color color;
    /// <summary>Index of the line the run is on.</summary>
    public int line;
}

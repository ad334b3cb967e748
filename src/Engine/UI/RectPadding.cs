namespace Chiselwork.Engine;

/// <summary>Space kept inside a layout group's rectangle, in canvas units.</summary>
[Serializable]
public struct RectPadding
{
    /// <summary>Insets from each edge.</summary>
    public float left, right, top, bottom;

    /// <summary>Padding with the four insets.</summary>
    public RectPadding(float left, float right, float top, float bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }
}

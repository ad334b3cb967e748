namespace Chiselwork.Game.Autoplay;

/// <summary>Where a UI element sits on the screen, in pointer pixels.</summary>
internal static class ScreenPoint
{
    /// <summary>The screen point at the centre of a UI element; false when it has no rectangle.</summary>
    public static bool TryOf(Transform element, out Vector2 point)
    {
        point = default;
        if (element is not RectTransform rect) return false;
        var r = rect.GetScreenRect();
        if (r.width <= 0f || r.height <= 0f) return false;
        point = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        return true;
    }
}

/// <summary>Where a UI element sits on the screen, in pointer pixels.</summary>
internal static class ScreenPoint
{
    /// <summary>The screen point at the centre of a UI element; false when it has no rectangle.</summary>
    public static bool TryOf(Transform element, out Vector2 point)
    {
        point = default;
        if (element is not RectTransform) return false;
        var p = element.position; // PENDING: UI rectangle corners once the UI lands
        point = new Vector2(p.X, p.Y);
        return true;
    }
}

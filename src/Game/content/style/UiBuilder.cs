namespace Chiselwork.Game.Content;

/// <summary>
/// The blocks every canvas is built from, in the game's screens and popups, the showcases and the
/// desktop program's test scenes: a rectangle placed by an anchor point, an offset from it and a
/// size; a graphic on such a rectangle; a label. Layout is in the canvas's reference units.
/// </summary>
public static class UiBuilder
{
    /// <summary>The middle of the parent's rectangle, where a new rectangle is anchored unless placed otherwise.</summary>
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Anchors a rectangle at one point of its parent's, sizes it and offsets it from that point.</summary>
    public static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.anchorMin = rect.anchorMax = anchor;
        rect.sizeDelta = size;
        // The anchors go first: the offset is kept relative to where they are.
        rect.anchoredPosition = position;
    }

    /// <summary>A new UI object under the parent, placed as <see cref="Place"/> does.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent, ui: true).rectTransform!;
        Place(rect, anchor, position, size);
        return rect;
    }

    /// <summary>A new UI object under the parent with a graphic of the given kind on it.</summary>
    public static T Add<T>(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) where T : Graphic, new() =>
        Rect(parent, name, anchor, position, size).sceneObject.AddComponent<T>();

    /// <summary>A label that does not catch the pointer.</summary>
    public static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string text, int fontSize, Color colour, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Add<Text>(parent, name, anchor, position, size);
        label.text = text;
        label.fontSize = fontSize;
        label.fontStyle = style;
        label.color = colour;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>Lets a label shrink down to half its size (not below 10) where its text would not fit.</summary>
    public static Text ShrinkToFit(this Text label)
    {
        label.bestFit = true;
        label.minSize = Math.Max(10, label.fontSize / 2);
        label.maxSize = label.fontSize;
        return label;
    }
}

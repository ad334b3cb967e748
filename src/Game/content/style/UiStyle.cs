using ZVCore.UI;

namespace Chiselwork.Game.Content;

/// <summary>
/// The look every screen and popup shares: warm ink on cream, an orange accent, green for going on,
/// gold stars, chunky buttons with a darker edge under the face, and soft shadows under big titles.
/// </summary>
internal static class UiStyle
{
    public static readonly Color INK = Color.FromHex("#3B2A20");
    public static readonly Color INK_SOFT = Color.FromHex("#7A5E4C");
    public static readonly Color PANEL = Color.FromHex("#FFF8EE");
    public static readonly Color ACCENT = Color.FromHex("#FF8A3D");
    public static readonly Color POSITIVE = Color.FromHex("#4CC37A");
    public static readonly Color NEGATIVE = Color.FromHex("#F0606A");
    public static readonly Color GOLD = Color.FromHex("#FFC93D");
    public static readonly Color STAR_EMPTY = new(1f, 1f, 1f, 0.55f);
    public static readonly Color BAR_BACK = new(0.23f, 0.16f, 0.12f, 0.35f);
    public static readonly Color DIM = new(0.12f, 0.08f, 0.06f, 0.5f);
    public static readonly Color SCRIM = new(1f, 0.97f, 0.9f, 0.18f);
    public static readonly Color TOGGLE_OFF = Color.FromHex("#C9BFB5");
    public static readonly Color TEXT_SHADOW = new(0.23f, 0.16f, 0.12f, 0.35f);
    public static readonly Color POINTER_RING = new(1f, 1f, 1f, 0.45f);
    public static readonly Color POINTER_TETHER = new(1f, 1f, 1f, 0.35f);
    public const float BUTTON_EDGE = 14f;

    /// <summary>The colour of a button's edge under a face of the given colour.</summary>
    public static Color Edge(Color face) => new(face.r * 0.72f, face.g * 0.72f, face.b * 0.72f, face.a);

    /// <summary>
    /// Gives a static label a soft drop shadow: a copy of it drawn just before it, a few units down.
    /// Only for text that never changes, as the copy does not follow later edits.
    /// </summary>
    public static Text Shadow(Text label, float offset = 8f)
    {
        var rt = label.rectTransform!;
        var copy = new SceneObject(label.name + "Shadow", rt.parent, ui: true);
        var crt = copy.rectTransform!;
        crt.anchorMin = rt.anchorMin; crt.anchorMax = rt.anchorMax; crt.pivot = rt.pivot;
        crt.sizeDelta = rt.sizeDelta;
        crt.anchoredPosition = rt.anchoredPosition + new Vector2(0f, -offset);
        var text = copy.AddComponent<Text>();
        text.text = label.text;
        text.fontSize = label.fontSize;
        text.fontStyle = label.fontStyle;
        text.alignment = label.alignment;
        text.color = TEXT_SHADOW;
        text.raycastTarget = false;
        copy.transform.SetSiblingIndex(label.transform.GetSiblingIndex());
        return text;
    }

    /// <summary>
    /// Turns a rectangle into a chunky button: its own image is the darker edge, a face child sits
    /// on it raised by <see cref="BUTTON_EDGE"/>. Returns the face, which children (labels, icons) go under.
    /// </summary>
    public static Image ChunkyButton(RectTransform rect, Color face, float cornerRadius = 40f)
    {
        var edge = rect.sceneObject.GetComponent<Image>() ?? rect.sceneObject.AddComponent<Image>();
        edge.sprite = Sprite.RoundedRectangle(cornerRadius);
        edge.type = Image.Type.Sliced;
        edge.color = Edge(face);
        var faceObject = new SceneObject("Face", rect, ui: true);
        var frt = faceObject.rectTransform!;
        frt.anchorMin = Vector2.Zero; frt.anchorMax = Vector2.One;
        frt.offsetMin = new Vector2(0f, BUTTON_EDGE); frt.offsetMax = Vector2.Zero;
        var image = faceObject.AddComponent<Image>();
        image.sprite = Sprite.RoundedRectangle(cornerRadius);
        image.type = Image.Type.Sliced;
        image.color = face;
        image.raycastTarget = false;
        faceObject.transform.SetSiblingIndex(0);
        return image;
    }

    /// <summary>Makes an image a rounded bar that fills from the left, empty to begin with.</summary>
    public static Image LeftFilledBar(Image image, Color colour)
    {
        image.sprite = Sprite.RoundedRectangle(0.5f);
        image.color = colour;
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillOrigin = (int)Image.OriginHorizontal.Left;
        image.fillAmount = 0f;
        return image;
    }

    /// <summary>An icon picture on a rectangle, not catching the pointer.</summary>
    public static Image Icon(Transform parent, string name, PixelImage picture, Vector2 anchor, Vector2 size, Color tint)
    {
        var so = new SceneObject(name, parent, ui: true);
        var rt = so.rectTransform!;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
        var image = so.AddComponent<Image>();
        image.sprite = ArtLibrary.Sprite(picture);
        image.color = tint;
        image.raycastTarget = false;
        return image;
    }
}

using ZVCore.Utils;

namespace ZVCore.UI;

/// <summary>
/// Fits a canvas rectangle to the screen's safe area (notches, rounded corners) and shows the
/// canvas's background sprite. The rectangle should be a canvas below the root canvas: a root
/// canvas always covers the whole screen.
/// </summary>
public class ZorvexCanvas : BaseBehaviour
{
    public Canvas? m_canvas;
    public Image? m_backgroundImage;
    public Sprite? m_bgSprite;
    public bool m_useTopSafeArea = true;
    public bool m_useBottomSafeArea = true;
    public RectTransform? rect;

    protected override void Start()
    {
        if (Exists(m_canvas)) rect = m_canvas!.rectTransform;
        if (Exists(m_backgroundImage))
        {
            if (m_bgSprite is not null) m_backgroundImage!.sprite = m_bgSprite;
            else m_backgroundImage!.sceneObject.SetActive(false);
        }
        ApplySafeArea();
    }

    protected override void OnCanvasHierarchyChanged() => ApplySafeArea();

    /// <summary>Applies the values again after they were edited.</summary>
    public void OnValidate()
    {
        if (Exists(m_canvas)) rect = m_canvas!.rectTransform;
        ApplySafeArea();
    }

    /// <summary>
    /// Stretches the rectangle over its parent and, when the safe area starts above the bottom of the
    /// screen, insets the bottom and the top edges to the safe area.
    /// </summary>
    public void ApplySafeArea()
    {
        if (!Exists(rect)) return;
        var r = rect!;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        // The full height, as if no inset were applied yet: applying again gives the same offsets.
        float h = FullHeight(r);
        var safe = Display.safeArea;
        float screenHeight = Display.height;
        float bottom = safe.y / screenHeight;
        float top = safe.yMax / screenHeight;
        if (safe.y > 0f)
        {
            if (m_useBottomSafeArea) r.offsetMin = new Vector2(0f, bottom * h);
            if (m_useTopSafeArea) r.offsetMax = new Vector2(0f, top * h - h);
        }
    }

    private static float FullHeight(RectTransform r)
    {
        var parent = r.parent as RectTransform;
        if (parent is null || r.GetComponent<Canvas>() is { isRootCanvas: true }) return r.rect.height;
        return parent.rect.height;
    }
}

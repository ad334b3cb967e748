namespace Chiselwork.Engine;

/// <summary>
/// A drawn UI element: a coloured rectangle on a canvas that may catch the pointer. The Desktop program
/// draws it from <see cref="GetScreenPlacement"/>, <see cref="drawColor"/> and the subclass's data.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The element's colour (multiplied into its sprite or text).</summary>
    public Color color = Color.white;
    /// <summary>Whether the element catches the pointer.</summary>
    public bool raycastTarget = true;

    // Set by the UI layout: the canvas last laid out on (canvas hides one that has gone), and what the
    // canvas groups and the control above contribute to drawing and hit-testing.
    [NotCloned] internal Canvas? InternalCanvas;
    [NotCloned] internal float GroupAlpha = 1f;
    [NotCloned] internal bool GroupBlocksRaycasts = true;
    [NotCloned] internal Color Tint = Color.white;
    [NotCloned] private int _drawVersion;

    protected internal override void Awake()
    {
        // A UI element is always a rectangle.
        if (sceneObject.rectTransform is null) sceneObject.AddComponent<RectTransform>();
    }

    /// <summary>The canvas this element was last laid out on.</summary>
    public Canvas? canvas => InternalCanvas is not null && InternalCanvas.IsAlive ? InternalCanvas : null;

    /// <summary>The element's rectangle transform (null if the object has a plain transform).</summary>
    public RectTransform? rectTransform => sceneObject.rectTransform;

    /// <summary>The colour to draw with: the colour, a control's tint, and the alpha of the canvas groups above.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * Tint;
            c.a *= GroupAlpha;
            return c;
        }
    }

    /// <summary>The product of the alphas of the canvas groups above this element.</summary>
    public float groupAlpha => GroupAlpha;

    /// <summary>False for elements that only catch the pointer and draw nothing.</summary>
    public virtual bool drawsContent => true;

    /// <summary>Changes whenever the element asks to be drawn anew (for draw caches).</summary>
    public int DrawVersion => _drawVersion;

    /// <summary>Marks the element's geometry changed.</summary>
    public virtual void SetVerticesDirty() => _drawVersion++;

    /// <summary>Marks the element's look (colour, sprite, font) changed.</summary>
    public virtual void SetMaterialDirty() => _drawVersion++;

    /// <summary>True when this element takes part in hit-testing now.</summary>
    public bool IsRaycastable => raycastTarget && GroupBlocksRaycasts && isActiveAndEnabled;

    /// <summary>Whether a screen point (pixels, bottom-left origin) falls on this element.</summary>
    public bool Raycast(Vector2 screenPoint)
    {
        var rt = rectTransform;
        return rt is not null && rt.ContainsScreenPoint(screenPoint);
    }

    // Right after a layout the placement is current and the size known: no need to bring them up to date.
    internal bool RaycastLaidOut(Vector2 screenPoint)
    {
        var rt = rectTransform;
        return rt is not null && rt.ContainsScreenPoint(screenPoint, rt.LastLaidOutSize);
    }

    /// <summary>The axis-aligned screen rectangle around the element (pixels, bottom-left origin).</summary>
    public Rect GetScreenRect() => rectTransform?.GetScreenRect() ?? default;

    /// <summary>
    /// Where to draw: the element's rectangle in screen pixels as it would be without rotation, the
    /// pivot point it turns about, and its rotation in degrees counter-clockwise (bottom-left origin).
    /// </summary>
    public void GetScreenPlacement(out Rect screenRect, out Vector2 pivotPoint, out float rotationDegrees)
    {
        var rt = rectTransform;
        if (rt is null) { screenRect = default; pivotPoint = default; rotationDegrees = 0f; return; }
        var size = rt.SyncChain();
        var m = rt.localToWorldMatrix;
        var r = new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
        var origin = m.Translation;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float sx = ax.Length(), sy = ay.Length();
        rotationDegrees = MathF.Atan2(ax.Y, ax.X) * Mathf.Rad2Deg;
        // A mirrored element (negative scale) keeps its size; its content flips.
        if (ax.X * ay.Y - ax.Y * ay.X < 0f) sy = -sy;
        pivotPoint = new Vector2(origin.X, origin.Y);
        float x0 = r.xMin * sx, x1 = r.xMax * sx, y0 = r.yMin * sy, y1 = r.yMax * sy;
        screenRect = Rect.MinMax(origin.X + MathF.Min(x0, x1), origin.Y + MathF.Min(y0, y1), origin.X + MathF.Max(x0, x1), origin.Y + MathF.Max(y0, y1));
    }

    /// <summary>Pixels per local unit along x (the canvas scale times the element's own scale).</summary>
    public float screenScale
    {
        get
        {
            var rt = rectTransform;
            if (rt is null) return 1f;
            var m = rt.localToWorldMatrix;
            return new Vector2(m.M11, m.M12).Length();
        }
    }

    /// <summary>A point in the element's local space (origin at the pivot) in screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var p = transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(p.X, p.Y);
    }
}

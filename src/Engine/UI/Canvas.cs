namespace Chiselwork.Engine;

/// <summary>
/// A screen-space UI surface. A root canvas covers the whole screen (scaled by a <see cref="CanvasScaler"/>
/// on the same object); its graphics are drawn in hierarchy order, the last sibling on top. Root canvases
/// are drawn in the order of <see cref="sortingOrder"/>, then of creation. A canvas below another canvas
/// is drawn as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Root canvases with a higher order are drawn over lower ones.</summary>
    public int sortingOrder;

    [NotCloned] internal readonly List<Graphic> DrawList = new();
    [NotCloned] internal int Sequence;
    [NotCloned] internal bool IsRoot;
    [NotCloned] private CanvasScaler? _scaler;
    [NotCloned] private float _scaleFactor = 1f;
    [NotCloned] private int _placedDisplayVersion = -1;
    [NotCloned] internal bool AnnouncePending;

    private static int s_sequence;

    /// <summary>Pixels per canvas unit (from the scaler, 1 without one).</summary>
    public float scaleFactor => _scaleFactor;

    /// <summary>True when no canvas above this one exists (it covers the screen).</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.InternalParent; t is not null; t = t.InternalParent)
                if (t.Owner.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    /// <summary>The topmost canvas this one belongs to (itself for a root canvas).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.InternalParent; t is not null; t = t.InternalParent)
                if (t.Owner.GetComponent<Canvas>() is { } c && c.enabled) root = c;
            return root;
        }
    }

    /// <summary>The screen area this canvas covers, in pixels.</summary>
    public Rect pixelRect => new(0f, 0f, Display.width, Display.height);

    /// <summary>The canvas's rectangle transform.</summary>
    public RectTransform? rectTransform => sceneObject.rectTransform;

    protected internal override void Awake()
    {
        Sequence = ++s_sequence;
        sceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        UISystem.Current.Register(this);
        IsRoot = isRootCanvas;
        AnnouncePending = true;
        PlaceRoot();
    }

    protected internal override void OnDisable()
    {
        UISystem.Current.Unregister(this);
        if (sceneObject.rectTransform is { } rt && rt.DrivingCanvas == this) rt.DrivingCanvas = null;
        DrawList.Clear();
    }

    protected internal override void OnTransformParentChanged()
    {
        IsRoot = isRootCanvas;
        AnnouncePending = true;
        PlaceRoot();
    }

    /// <summary>Fills <paramref name="results"/> with this canvas's visible graphics, back to front, as of the last layout.</summary>
    public void GetGraphicsInDrawOrder(List<Graphic> results)
    {
        results.Clear();
        results.AddRange(DrawList);
    }

    /// <summary>The graphics as of the last layout, back to front (read only; valid until the next frame).</summary>
    public IReadOnlyList<Graphic> GraphicsInDrawOrder => DrawList;

    /// <summary>Fills <paramref name="results"/> with the enabled root canvases, back to front.</summary>
    public static void GetCanvasesInDrawOrder(List<Canvas> results) => UISystem.Current.GetRootCanvases(results);

    /// <summary>Lays out every canvas now (the engine does so each frame before input and before drawing).</summary>
    public static void ForceUpdateCanvases() => UISystem.Current.LayoutAll();

    // Sizes and places a root canvas's rectangle over the screen: world units become screen pixels.
    internal void PlaceRoot()
    {
        var rt = sceneObject.rectTransform;
        if (rt is null) return;
        if (!IsRoot || !isActiveAndEnabled)
        {
            if (rt.DrivingCanvas == this) rt.DrivingCanvas = null;
            return;
        }
        _scaler ??= GetComponent<CanvasScaler>();
        if (_scaler is not null && !_scaler.IsAlive) _scaler = null;
        float w = Display.width, h = Display.height;
        float scale = _scaler is null ? 1f : _scaler.ComputeScaleFactor(w, h);
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 1f;
        var size = new Vector2(w / scale, h / scale);
        bool changed = rt.DrivingCanvas != this || scale != _scaleFactor || rt.sizeDelta != size
            || _placedDisplayVersion != Display.Version || rt.pivot != new Vector2(0.5f, 0.5f);
        if (changed)
        {
            _scaleFactor = scale;
            _placedDisplayVersion = Display.Version;
            rt.DrivingCanvas = this;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = size;
            rt.PlacedRef = Vector2.Zero;
            AnnouncePending = true;
        }
        // Placement is re-checked every time: an animation or a script may have moved the root.
        var pos = new Vector3(w * 0.5f, h * 0.5f, 0f);
        var scl = new Vector3(scale, scale, 1f);
        if (rt.InternalParent is null)
        {
            if (rt.InternalLocalPosition != pos || rt.InternalLocalScale != scl || rt.InternalLocalRotation != Quaternion.Identity)
            {
                rt.InternalLocalPosition = pos;
                rt.InternalLocalRotation = Quaternion.Identity;
                rt.InternalLocalScale = scl;
                rt.MarkDirty();
            }
        }
        else if (rt.position != pos || rt.rotation != Quaternion.Identity || rt.lossyScale != scl)
        {
            var ps = rt.InternalParent.lossyScale;
            rt.rotation = Quaternion.Identity;
            rt.position = pos;
            rt.localScale = new Vector3(Div(scale, ps.X), Div(scale, ps.Y), Div(1f, ps.Z));
        }
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    // Tells the behaviours of this canvas's object that it was enabled, moved or its screen changed.
    internal void Announce()
    {
        AnnouncePending = false;
        var comps = sceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Awoken && !b.IsDestroyed && b.isActiveAndEnabled)
                Runtime.Current.SafeCall(b, static x => x.OnCanvasHierarchyChanged());
    }
}

namespace Chiselwork.Engine;

/// <summary>
/// Keeps the enabled canvases and lays them out: before input (so that hit-testing sees this frame's
/// layout) and at the very end of the frame (so that drawing sees everything the frame changed).
/// A layout places every rectangle against its parent, runs the layout groups, works out the group
/// alpha and raycast blocking of every graphic, tints the controls, and lists each canvas's graphics
/// in draw order.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private bool _rootsDirty = true;
    private readonly Comparison<Canvas> _byOrder = static (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.Sequence.CompareTo(b.Sequence);

    /// <summary>Runs first in the early phase: the event system hit-tests the fresh layout.</summary>
    public override int Order => -100;

    /// <summary>The UI system of the current runtime.</summary>
    public static UISystem Current => Runtime.Current.GetSystem<UISystem>();

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _rootsDirty = true;
        // The event system lives as long as there is UI to press.
        _ = EventSystem.Current;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _rootsDirty = true;
    }

    /// <summary>Fills <paramref name="results"/> with the enabled root canvases, back to front.</summary>
    public void GetRootCanvases(List<Canvas> results)
    {
        results.Clear();
        RefreshRoots();
        results.AddRange(_roots);
    }

    internal List<Canvas> RootsInDrawOrder
    {
        get { RefreshRoots(); return _roots; }
    }

    private int _lastHierarchyVersion = -1;
    private int _lastOrderHash;

    private void RefreshRoots()
    {
        // Sorting orders are plain fields and parents can change at any time: re-check cheaply.
        int orderHash = 17;
        for (int i = 0; i < _canvases.Count; i++) orderHash = orderHash * 31 + _canvases[i].sortingOrder;
        if (!_rootsDirty && _lastHierarchyVersion == Transform.HierarchyVersion && orderHash == _lastOrderHash) return;
        _rootsDirty = false;
        _lastHierarchyVersion = Transform.HierarchyVersion;
        _lastOrderHash = orderHash;
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            c.IsRoot = c.isRootCanvas;
            if (c.IsRoot && c.isActiveAndEnabled) _roots.Add(c);
            else c.DrawList.Clear();
        }
        _roots.Sort(_byOrder);
    }

    public override void EarlyUpdate() => LayoutAll();

    public override void EndFrame() => LayoutAll();

    /// <summary>Lays out every root canvas now.</summary>
    public void LayoutAll()
    {
        var roots = RootsInDrawOrder;
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            if (!canvas.IsAlive || !canvas.isActiveAndEnabled) continue;
            canvas.PlaceRoot();
            canvas.DrawList.Clear();
            var rt = canvas.sceneObject.rectTransform;
            if (rt is null) continue;
            _rootChanged = canvas.AnnouncePending;
            Walk(canvas, rt, Vector2.Zero, Vector2.Zero, 1f, true, true);
            if (canvas.AnnouncePending) _toAnnounce.Add(canvas);
        }
        // Behaviours hear of changes after the walk, so that what they change is laid out next time.
        for (int i = 0; i < _toAnnounce.Count; i++) _toAnnounce[i].Announce();
        _toAnnounce.Clear();
    }

    private readonly List<Canvas> _toAnnounce = new();
    private bool _rootChanged;

    private void Walk(Canvas canvas, Transform t, Vector2 parentSize, Vector2 parentPivot,
        float alpha, bool blocks, bool interactable)
    {
        var so = t.Owner;
        if (!so.InternalActiveInHierarchy || so.IsDestroyed) return;
        Vector2 size = parentSize, pivot = parentPivot;
        var rt = t as RectTransform;
        if (rt is not null)
        {
            if (rt.DrivingCanvas is not null)
            {
                size = rt.sizeDelta;
            }
            else
            {
                size = new Vector2(parentSize.X * (rt.anchorMax.X - rt.anchorMin.X) + rt.sizeDelta.X,
                    parentSize.Y * (rt.anchorMax.Y - rt.anchorMin.Y) + rt.sizeDelta.Y);
                rt.SyncPlacement(t.InternalParent is RectTransform ? rt.ReferencePoint(parentSize, parentPivot) : Vector2.Zero);
            }
            pivot = rt.pivot;
            bool resized = rt.LaidOut && rt.LastLaidOutSize != size;
            rt.LastLaidOutSize = size;
            rt.LaidOut = true;
            if (resized) NotifyResized(so);
        }
        else
        {
            // A plain transform has no rectangle: rectangles below it measure against nothing.
            size = Vector2.Zero;
            pivot = Vector2.Zero;
        }

        var comps = so.Components;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case CanvasGroup g when g.enabled:
                    if (g.ignoreParentGroups) { alpha = g.alpha; blocks = g.blocksRaycasts; interactable = g.interactable; }
                    else { alpha *= g.alpha; blocks &= g.blocksRaycasts; interactable &= g.interactable; }
                    break;
                case HorizontalOrVerticalLayoutGroup lg when lg.enabled && rt is not null:
                    lg.Arrange(rt, size);
                    break;
            }
        }
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Graphic gr)
            {
                gr.InternalCanvas = canvas;
                gr.GroupAlpha = alpha;
                gr.GroupBlocksRaycasts = blocks;
                if (gr.enabled && gr.Awoken) canvas.DrawList.Add(gr);
            }
            else if (c is Canvas nested && nested != canvas && nested.enabled)
            {
                // A canvas below hears when the screen changed for its root canvas, or when it moved.
                if (_rootChanged || nested.AnnouncePending) _toAnnounce.Add(nested);
            }
            else if (c is Selectable s)
            {
                s.GroupsAllowInteraction = interactable;
                if (s.enabled) s.ApplyTint();
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(canvas, children[i], size, pivot, alpha, blocks, interactable);
    }

    // Made with the system: a lambda's cached delegate would be made by the first rectangle resized in play.
    private readonly Action<Behaviour> _dimensionsChanged = static x => x.OnRectTransformDimensionsChange();

    private void NotifyResized(SceneObject so)
    {
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Awoken && !b.IsDestroyed && b.isActiveAndEnabled)
                Runtime.Current.SafeCall(b, _dimensionsChanged);
    }
}

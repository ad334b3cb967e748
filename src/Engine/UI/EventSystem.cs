namespace Chiselwork.Engine;

/// <summary>
/// Delivers the primary pointer to the UI: each frame, before the fixed steps, it hit-tests the pointer
/// against the raycast targets of the laid-out canvases (topmost first), sends press, release and click
/// to the handlers of the object hit (or of its nearest ancestor that has them), and keeps the selected
/// object: set when the pointer goes down on a selectable control, cleared by a press elsewhere.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private readonly PointerEventData _data = new();
    private readonly List<Graphic> _hits = new();
    private SceneObject? _selected;
    private SceneObject? _hover;
    private bool _overUI;
    private int _overUIFrame = -1;
    private bool _hasPress;

    /// <summary>The event system of the current runtime.</summary>
    public static EventSystem Current => Runtime.Current.GetSystem<EventSystem>();

    /// <summary>Runs after the UI layout of the early phase.</summary>
    public override int Order => -90;

    /// <summary>When false the pointer reaches no UI control.</summary>
    public bool enabled = true;

    /// <summary>The selected object, or null (also null once that object is destroyed).</summary>
    public SceneObject? currentSelectedObject => _selected is not null && _selected.IsAlive ? _selected : null;

    /// <summary>Selects an object (null clears the selection).</summary>
    public void SetSelectedObject(SceneObject? selected) => _selected = selected;

    /// <summary>True when the pointer is over a raycast target of a canvas this frame.</summary>
    public bool IsPointerOverUI()
    {
        if (_overUIFrame != Time.frameCount)
        {
            _overUIFrame = Time.frameCount;
            _overUI = enabled && RaycastTop(Input.pointerPosition) is not null;
        }
        return _overUI;
    }

    /// <summary>The topmost graphic that catches the pointer at a screen point, or null.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint) => RaycastTop(screenPoint, false);

    // justLaidOut: called straight after the UI layout, so placements need no bringing up to date.
    private Graphic? RaycastTop(Vector2 screenPoint, bool justLaidOut)
    {
        var roots = UISystem.Current.RootsInDrawOrder;
        for (int c = roots.Count - 1; c >= 0; c--)
        {
            var list = roots[c].DrawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var g = list[i];
                if (g.IsAlive && g.IsRaycastable && (justLaidOut ? g.RaycastLaidOut(screenPoint) : g.Raycast(screenPoint))) return g;
            }
        }
        return null;
    }

    /// <summary>Every graphic that catches the pointer at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        var roots = UISystem.Current.RootsInDrawOrder;
        for (int c = roots.Count - 1; c >= 0; c--)
        {
            var list = roots[c].DrawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var g = list[i];
                if (g.IsAlive && g.IsRaycastable && g.Raycast(screenPoint)) results.Add(g);
            }
        }
    }

    public override void EarlyUpdate()
    {
        if (_selected is not null && !_selected.IsAlive) _selected = null;
        if (!enabled) return;
        bool down = Input.pointerDown, up = Input.pointerUp, held = Input.pointerHeld;
        var pos = Input.pointerPosition;
        var d = _data;
        d.delta = pos - d.position;
        d.position = pos;
        d.isTouch = Input.pointerIsTouch;

        var hit = RaycastTop(pos, true);
        _overUIFrame = Time.frameCount;
        _overUI = hit is not null;
        var hitObject = hit?.sceneObject;
        d.pointerCurrentRaycast = hitObject;

        if (!d.isTouch || held || down) UpdateHover(hitObject);

        if (down) Press(hitObject);
        if (_hasPress && d.eligibleForClick && d.pointerPress is not null)
        {
            // Moving off the pressed control cancels the click.
            var clickTarget = HandlerOf<IPointerClickHandler>(hitObject);
            var pressTarget = HandlerOf<IPointerDownHandler>(hitObject) ?? clickTarget;
            if (pressTarget != d.pointerPress && clickTarget != d.pointerPress) d.eligibleForClick = false;
        }
        if (up || (_hasPress && !held && !down)) Release(hitObject);
        if (d.isTouch && !held) UpdateHover(null);
    }

    private void Press(SceneObject? hitObject)
    {
        var d = _data;
        d.used = false;
        d.pressPosition = d.position;
        // A press on anything but the selected control (or on nothing) clears the selection.
        var selectable = HandlerOf<Selectable>(hitObject);
        if (selectable != currentSelectedObject) _selected = null;

        var pressTarget = Execute<IPointerDownHandler>(hitObject, static (h, e) => h.OnPointerDown(e));
        var clickTarget = HandlerOf<IPointerClickHandler>(hitObject);
        var target = pressTarget ?? clickTarget;
        if (target is not null && target == d.pointerPress && Time.unscaledTime - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.pointerPress = target;
        d.eligibleForClick = target is not null;
        _hasPress = true;
    }

    private void Release(SceneObject? hitObject)
    {
        var d = _data;
        _hasPress = false;
        var pressed = d.pointerPress;
        if (pressed is null || !pressed.IsAlive) { d.pointerPress = null; return; }
        d.used = false;
        ExecuteOn<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
        var clickTarget = HandlerOf<IPointerClickHandler>(hitObject);
        if (d.eligibleForClick && clickTarget is not null && clickTarget == pressed && pressed.IsAlive)
        {
            d.clickTime = Time.unscaledTime;
            ExecuteOn<IPointerClickHandler>(pressed, static (h, e) => h.OnPointerClick(e));
        }
        d.eligibleForClick = false;
    }

    private void UpdateHover(SceneObject? hitObject)
    {
        var target = HandlerOf<IPointerEnterHandler>(hitObject);
        var old = _hover is not null && _hover.IsAlive ? _hover : null;
        if (target == old) return;
        if (old is not null) ExecuteOn<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
        _hover = target;
        if (target is not null) ExecuteOn<IPointerEnterHandler>(target, static (h, e) => h.OnPointerEnter(e));
    }

    // The first object from hitObject upward with an enabled handler of type T.
    private static SceneObject? HandlerOf<T>(SceneObject? hitObject) where T : class
    {
        for (var t = hitObject?.InternalTransform; t is not null; t = t.InternalParent)
            if (HasHandler<T>(t.Owner)) return t.Owner;
        return null;
    }

    private static bool HasHandler<T>(SceneObject so) where T : class
    {
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour b && b.isActiveAndEnabled) return true;
        return false;
    }

    private SceneObject? Execute<T>(SceneObject? hitObject, Action<T, PointerEventData> call) where T : class
    {
        var target = HandlerOf<T>(hitObject);
        if (target is not null) ExecuteOn(target, call);
        return target;
    }

    // Calls every enabled handler of type T on one object, logging (not propagating) what they throw.
    private void ExecuteOn<T>(SceneObject so, Action<T, PointerEventData> call) where T : class
    {
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i] is Behaviour b && b.isActiveAndEnabled)
            {
                try { call(h, _data); }
                catch (Exception e) { Runtime.ReportException(b, e); }
            }
        }
    }
}

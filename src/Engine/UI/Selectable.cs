namespace Chiselwork.Engine;

/// <summary>How a control shows its state.</summary>
public enum SelectableTransition { None, ColorTint }

/// <summary>
/// Base of pressable controls: an interactable flag (also switched off by canvas groups above),
/// a target graphic tinted by state, and selection by the event system when pressed.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;

    /// <summary>Whether the control reacts to the pointer; turning it off also gives up the selection.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value)
            {
                _pressed = false;
                if (isSelected) EventSystem.Current.SetSelectedObject(null);
            }
            ApplyTint();
        }
    }
    /// <summary>The graphic tinted by state (the graphic on the same object when unset).</summary>
    public Graphic? targetGraphic;
    /// <summary>How the state shows.</summary>
    public SelectableTransition transition = SelectableTransition.ColorTint;
    /// <summary>The tints of each state.</summary>
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    [NotCloned] internal bool GroupsAllowInteraction = true;
    [NotCloned] private bool _pressed;

    /// <summary>True while the pointer that went down on this control is held.</summary>
    public bool isPressed => _pressed;

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        ApplyTint();
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => _interactable && GroupsAllowInteraction;

    /// <summary>True when this control is the event system's selected object.</summary>
    public bool isSelected => EventSystem.Current.currentSelectedObject == sceneObject;

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select() => EventSystem.Current.SetSelectedObject(sceneObject);

    /// <summary>Presses and selects the control when it is interactable.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        _pressed = true;
        Select();
        ApplyTint();
    }

    /// <summary>Releases the control.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    // Keeps the target graphic's tint in step with the state (run by each UI layout).
    internal void ApplyTint()
    {
        var g = targetGraphic;
        if (g is null || !g.IsAlive) return;
        if (transition != SelectableTransition.ColorTint) { g.Tint = Color.white; return; }
        Color c;
        if (!IsInteractable()) c = colors.disabledColor;
        else if (_pressed && isActiveAndEnabled) c = colors.pressedColor;
        else if (isActiveAndEnabled && isSelected) c = colors.selectedColor;
        else c = colors.normalColor;
        g.Tint = c * colors.colorMultiplier;
    }
}

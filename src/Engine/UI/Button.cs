namespace Chiselwork.Engine;

/// <summary>A pressable control that fires its action list once per click (press and release on it) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>What a click fires.</summary>
    public ActionList onClick = new();

    /// <summary>Fires <see cref="onClick"/> when the control is active and interactable.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

namespace ZVCore.UI;

/// <summary>The framework's own UI: the canvas popups go on and the information popup.</summary>
public class CoreUI
{
    /// <summary>Supplies the popup templates and the canvas popups are placed on.</summary>
    public interface IDelegate
    {
        SceneObject? GetInfoPopUp();
        SceneObject? GetForceConnectionPopUp();
        Canvas? GetCanvas();
    }

    private IDelegate? m_delegate;

    public void Initialise(IDelegate? del) => m_delegate = del;

    /// <summary>The canvas popups are placed on, or null without a delegate.</summary>
    public Canvas? GetCanvas() => m_delegate?.GetCanvas();

    /// <summary>Shows the information popup, with <paramref name="overrideBodyText"/> as its body when given; nothing happens without a delegate.</summary>
    public void ShowInfoPopUp(Action? closedCallback, string? overrideBodyText = null)
    {
        if (m_delegate is null) return;
        var popup = PopUpBase.ShowPopup<PopUpInfo>(m_delegate.GetInfoPopUp(), closedCallback);
        popup?.Init(overrideBodyText);
    }
}

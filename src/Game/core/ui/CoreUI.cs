using ZVCore.Utils;

namespace ZVCore.UI;

/// <summary>
/// Shows the framework's information popup. Minimal for now: it keeps the delegate that start-up
/// gives it; the popups themselves come with the popup system.
/// </summary>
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

    /// <summary>Shows the information popup; nothing happens without a delegate.</summary>
    public void ShowInfoPopUp(Action? closedCallback, string? overrideBodyText = null)
    {
        if (m_delegate is null) return;
        DebugLogger.Warning("CoreUI", "The information popup was asked for before the popup system exists");
    }
}

/*
 * Hands CoreUI, through CoreUI.IDelegate, the templates and canvas held in its public fields; each
 * getter returns its field as it stands, so an unassigned one gives null.
 */
using ZVCore.UI;
using ZVCore.Utils;

namespace ZVCore.Interface;

/// <summary>The scene component that supplies the core UI's popup templates.</summary>
public class CoreUIInterface : BaseBehaviour, CoreUI.IDelegate
{
    public SceneObject? m_infoPopUp;
    public SceneObject? m_forceConnectionPopUp;
    public Canvas? m_canvas;
    public SceneObject? m_debugMenu;

    public SceneObject? GetInfoPopUp() => m_infoPopUp;

    public SceneObject? GetForceConnectionPopUp() => m_forceConnectionPopUp;

    public Canvas? GetCanvas() => m_canvas;

    public SceneObject? GetDebugMenu() => m_debugMenu;
}

using ZVCore.UI;
using ZVCore.Utils;

namespace ZVUserInterface;

/// <summary>The control that opens the settings popup.</summary>
public class SettingsButton : BaseBehaviour
{
    public void OnPress() => PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null);
}

using ZVCore.Utils;
using ZVUserInterface;

/// <summary>Puts up the first screen under the root canvas; the L key forces the hammer stage during play.</summary>
public class GameManager : SceneSingleton<GameManager>
{
    public Canvas? m_canvas;

    protected override void Init()
    {
        if (m_canvas is null)
        {
            Log.Error("GameManager: no root canvas is set; the screens cannot be shown");
            return;
        }
        ScreenManager.Instance.SetRootCanvas(m_canvas);
        GameScreenManager.PushScreen(ScreenID.START_SCREEN, false);
    }

    protected override void Update()
    {
        // Only during play: on another screen the forced hammer stage would leave a hammer that can never swing.
        if (Input.GetKeyDown(KeyCode.L) && ScreenManager.Instance.GetCurrentScreen() is GameScreen)
            LevelManager.Instance.StartHammerSmash();
    }
}

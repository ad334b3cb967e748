using ZVCore.Utils;
using ZVUserInterface;

/// <summary>Puts up the first screen under the root canvas; the L key forces the hammer stage.</summary>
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
        if (Input.GetKeyDown(KeyCode.L)) LevelManager.Instance.StartHammerSmash();
    }
}

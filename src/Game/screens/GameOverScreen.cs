using ZVUserInterface;

/// <summary>The game-over page; its control returns to the start screen. Nothing in the game shows it.</summary>
public class GameOverScreen : Screen
{
    public void ResetGame() => GameScreenManager.ReplaceScreen(ScreenID.START_SCREEN, false);
}

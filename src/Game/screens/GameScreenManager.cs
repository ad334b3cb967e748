using ZVUserInterface;

/// <summary>The game's layer over the screen stack: names screens by id and knows their resource paths.</summary>
public static class GameScreenManager
{
    /// <summary>Resource path of each screen's template, indexed by <see cref="ScreenID"/>.</summary>
    // "GameOverScreenn" is the name the template is stored under.
    public static readonly string[] ScreenDir =
    {
        "NONE",
        "Prefabs/Screens/StartScreen",
        "Prefabs/Screens/GameScreen",
        "Prefabs/Screens/LevelCompleteScreen",
        "Prefabs/Screens/GameOverScreenn",
        "Prefabs/Screens/LevelSelectScreen",
    };

    public static Screen? PushScreen(ScreenID screen, bool pushBehind) =>
        ScreenManager.Instance.PushScreen(GetScreenDir(screen), pushBehind);

    public static Screen? ReplaceScreen(ScreenID screen, bool pushBehind) =>
        ScreenManager.Instance.ReplaceScreen(GetScreenDir(screen), pushBehind);

    public static void PopScreen() => ScreenManager.Instance.PopScreen();

    private static string GetScreenDir(ScreenID screen) => ScreenDir[(int)screen];
}

/// <summary>The game's screens, indexing <see cref="GameScreenManager.ScreenDir"/>.</summary>
public enum ScreenID
{
    NONE = 0,
    START_SCREEN = 1,
    GAMEPLAY_SCREEN = 2,
    LEVEL_COMPLETE = 3,
    GAME_OVER = 4,
    LEVEL_SELECT = 5,
}

using ZVUserInterface;

/// <summary>The level-select page; nothing in the game shows it.</summary>
public class LevelSelectScreen : Screen
{
}

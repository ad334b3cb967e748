namespace Chiselwork.Game.Content;

/// <summary>The game's shared content: materials, levels and the hammer template, built once per registration.</summary>
internal sealed class GameAssets
{
    public readonly StageMaterials Materials = new();
    public readonly List<SceneObject> Levels;
    public readonly Hammer Hammer;

    public GameAssets()
    {
        Levels = LevelTemplates.All(Materials);
        Hammer = ToolTemplates.Hammer(Materials);
    }
}

namespace Chiselwork.Game.Content;

/// <summary>The templates the game scene is built from, made once and shared by every load of it.</summary>
internal sealed class GameAssets
{
    public readonly StageMaterials Materials = new();
    public readonly Hammer Hammer;
    private List<SceneObject>? m_levels;

    public GameAssets() => Hammer = ToolTemplates.Hammer(Materials);

    /// <summary>
    /// The level templates, built on first use: their sculptures are generated in the background from
    /// the start of the run, so the scene asks for them as late as it can and builds the rest meanwhile.
    /// </summary>
    public List<SceneObject> Levels => m_levels ??= LevelTemplates.All(Materials);
}

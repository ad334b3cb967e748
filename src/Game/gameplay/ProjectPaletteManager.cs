using ZVGameplay;

/// <summary>The scene's palette manager, answering with the game's own palettes.</summary>
public class ProjectPaletteManager : SimplePaletteManager
{
    /// <summary>The scene's palette manager as this type.</summary>
    public static new ProjectPaletteManager? Instance => GetTypedInstance<ProjectPaletteManager>();

    public ProjectPalette? GetPalette(int index) => GetPaletteForLevel(index) as ProjectPalette;

    /// <summary>The background material of the level being played.</summary>
    public Material? GetBGMat() => GetPalette(GameProgressManager.CurrentLevel)?.BGColour;
}

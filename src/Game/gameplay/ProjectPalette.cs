using ZVGameplay;

/// <summary>The game's palette: the background material of a level.</summary>
public class ProjectPalette : SimplePaletteScriptable
{
    public Material? BGColour;
}

namespace ZVGameplay;

/// <summary>Base of the palettes a palette manager picks from by level.</summary>
public class SimplePaletteScriptable : DataAsset
{
}

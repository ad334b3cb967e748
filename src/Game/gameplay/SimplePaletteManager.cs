using ZVCore.Utils;

namespace ZVGameplay;

/// <summary>Picks a palette for a level: the palettes cycle with the level index.</summary>
public class SimplePaletteManager : SceneSingleton<SimplePaletteManager>
{
    public List<SimplePaletteScriptable> m_palettes = new();

    protected override void Init() { }

    public virtual SimplePaletteScriptable? GetPaletteForLevel(int levelIndex)
    {
        int n = m_palettes.Count;
        if (n == 0)
        {
            Log.Error($"SimplePaletteManager '{name}': no palettes are set");
            return null;
        }
        int i = levelIndex % n;
        if (i < 0) i += n;
        return m_palettes[i];
    }
}

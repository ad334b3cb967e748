using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>The kit showcase's stand-in for the experience service: levels of a growing size.</summary>
internal sealed class ShowcaseExperience : IExperienceSource
{
    private int m_xp;

    public int Level { get; private set; }
    public float CurrentXPNormalized => m_xp / (float)LevelSize(Level);
    public event Action<float>? XPChanged;
    public event Action<int, int>? LevelUp;

    private static int LevelSize(int level) => 100 + 50 * level;

    /// <summary>Adds experience; a full level moves on (the excess carries over), announced before the progress.</summary>
    public void Give(int xp)
    {
        m_xp += xp;
        if (m_xp >= LevelSize(Level))
        {
            m_xp -= LevelSize(Level);
            Level++;
            LevelUp?.Invoke(Level, 10 * Level);
        }
        XPChanged?.Invoke(CurrentXPNormalized);
    }
}

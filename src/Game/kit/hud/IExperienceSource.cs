namespace ZVGameplay;

/// <summary>What the experience bar reads of the experience service.</summary>
public interface IExperienceSource
{
    /// <summary>The current level, counted from 0.</summary>
    int Level { get; }
    /// <summary>Progress within the current level, 0 to 1.</summary>
    float CurrentXPNormalized { get; }
    /// <summary>Raised with the progress after every grant.</summary>
    event Action<float> XPChanged;
    /// <summary>Raised with the new level and its reward, before the XPChanged of the same grant.</summary>
    event Action<int, int> LevelUp;
}

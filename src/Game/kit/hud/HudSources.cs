namespace ZVGameplay;

/// <summary>
/// The economy services the HUD widgets show. The bank, resources, score and experience services
/// register themselves here when they start; widgets look them up when they are created or start.
/// </summary>
public static class HudSources
{
    static HudSources()
    {
        EngineHost.RegisterStaticReset(Clear);
    }

    public static IMoneySource? Money { get; set; }
    public static IResourceSource? Resources { get; set; }
    public static IScoreSource? Score { get; set; }
    public static IExperienceSource? Experience { get; set; }

    /// <summary>Forgets every registered service.</summary>
    public static void Clear()
    {
        Money = null;
        Resources = null;
        Score = null;
        Experience = null;
    }
}

/*
 * Stands in for the money, resource, score and experience services, so that HUD widgets can be
 * driven without the real ones. The fakes keep plain values and raise the interface's events from
 * their own methods; assigning a settable property directly stays silent. Ui builds the elements
 * and records the texts they show while frames run.
 */
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit;

/// <summary>A bank that only holds a balance and announces it, for the counters.</summary>
internal sealed class FakeBank : IMoneySource
{
    public long Money { get; private set; }
    public event Action<long>? MoneyValueChanged;

    public void Set(long money)
    {
        // Stored before the event is raised, so a handler that reads Money sees the new balance.
        Money = money;
        MoneyValueChanged?.Invoke(money);
    }

    /// <summary>
    /// The event is null when nobody is subscribed, which counts as 0.
    /// </summary>
    public int Listeners => MoneyValueChanged?.GetInvocationList().Length ?? 0;
}

internal sealed class FakeResources : IResourceSource
{
    public readonly Dictionary<string, long> Amounts = new(StringComparer.Ordinal);
    public event Action<string, long>? ResourceValueChanged;

    /// <summary>
    /// Throws for an id that was not put in Amounts before; ids are case-sensitive.
    /// </summary>
    public long GetResource(string resourceId) => Amounts[resourceId];

    public void Set(string id, long value)
    {
        Amounts[id] = value;
        ResourceValueChanged?.Invoke(id, value);
    }
}

internal sealed class FakeScores : IScoreSource
{
    public int Score { get; set; }
    public int BestScore { get; set; }
    public int BestSessionScore { get; set; }
    public int Commits { get; private set; }
    public event Action<int>? ScoreChanged;
    public event Action? PlacementChanged;

    /// <summary>
    /// Raises no event. Score 50 with bests of 40 and 60 leaves bests of 50 and 60, and a score of
    /// 0.
    /// </summary>
    public void UpdateScores()
    {
        Commits++;
        if (Score > BestScore) BestScore = Score;
        if (Score > BestSessionScore) BestSessionScore = Score;
        Score = 0;
    }

    public void SetScore(int score)
    {
        Score = score;
        ScoreChanged?.Invoke(score);
    }

    /// <summary>
    /// Overwrites both bests even with lower values, and raises PlacementChanged but not
    /// ScoreChanged.
    /// </summary>
    public void ChangePlacement(int best, int sessionBest)
    {
        Score = 0;
        BestScore = best;
        BestSessionScore = sessionBest;
        PlacementChanged?.Invoke();
    }
}

internal sealed class FakeExperience : IExperienceSource
{
    public int Level { get; set; }
    public float CurrentXPNormalized { get; set; }
    public event Action<float>? XPChanged;
    public event Action<int, int>? LevelUp;

    /// <summary>
    /// A grant with a new level raises LevelUp alone; XPChanged is left for grants within a level.
    /// </summary>
    public void Grant(float fraction, int? newLevel = null)
    {
        if (newLevel.HasValue)
        {
            Level = newLevel.Value;
            CurrentXPNormalized = fraction;
            LevelUp?.Invoke(Level, 10);
        }
        CurrentXPNormalized = fraction;
        XPChanged?.Invoke(fraction);
    }
}

internal static class Ui
{
    public static Text MakeText(string name, Transform? parent = null) =>
        new SceneObject(name, parent, ui: true).AddComponent<Text>();

    public static Image MakeImage(string name, Transform? parent = null) =>
        new SceneObject(name, parent, ui: true).AddComponent<Image>();

    /// <summary>Runs frames and writes down every different text the element shows.</summary>
    public static List<string> Watch(KitTestScene scene, Text text, float seconds, float delta = 1f / 60f)
    {
        // Starts with the current text, so a list of one entry means nothing changed.
        var seen = new List<string> { text.text };
        int frames = (int)MathF.Ceiling(seconds / delta);
        for (int i = 0; i < frames; i++)
        {
            scene.Host.Frame(delta);
            if (text.text != seen[^1]) seen.Add(text.text);
        }
        return seen;
    }
}

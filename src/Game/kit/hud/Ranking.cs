using System.Globalization;
using ZVCore.Utils;

namespace ZVGameplay;

/// <summary>
/// The shared ranking: every registered participant in one static list, sorted best first once per
/// frame after all updates when any points changed, followed by <see cref="RankingChanged"/>.
/// </summary>
public class Ranking : SceneSingleton<Ranking>
{
    /// <summary>A listener of ranking changes.</summary>
    public delegate void BasicDelegate();

    /// <summary>Raised after each re-sort, when the list is in its new order.</summary>
    public static event BasicDelegate? RankingChanged;

    private static List<RankedPlayer> s_ranking = new();
    private static readonly Comparison<RankedPlayer> s_compare = Compare;

    [NotCloned] internal bool m_scoreChanged;

    static Ranking()
    {
        EngineHost.RegisterStaticReset(() =>
        {
            s_ranking = new List<RankedPlayer>();
            RankingChanged = null;
        });
    }

    /// <summary>The participants, best first after the last re-sort; read it in place.</summary>
    public static List<RankedPlayer> RankedPlayers => s_ranking;

    /// <summary>Adds a participant once and asks for a re-sort.</summary>
    public static void RegisterElement(RankedPlayer rankedElement)
    {
        if (rankedElement is null || s_ranking.Contains(rankedElement)) return;
        s_ranking.Add(rankedElement);
        ScoreChanged();
    }

    /// <summary>Removes a participant; the order of the others stays and no event is raised.</summary>
    public static void DeregisterElement(RankedPlayer rankedElement)
    {
        s_ranking.Remove(rankedElement);
    }

    /// <summary>Asks for a re-sort after this frame's updates.</summary>
    public static void ScoreChanged()
    {
        var instance = Instance;
        if (instance is not null && instance.IsAlive) instance.m_scoreChanged = true;
    }

    /// <summary>Empties the list without an event.</summary>
    public static void Clear() => s_ranking.Clear();

    protected override void Init() { }

    protected override void LateUpdate()
    {
        if (!m_scoreChanged) return;
        // Cleared before the event, so that points changed by a listener lead to the next frame's sort.
        m_scoreChanged = false;
        s_ranking.Sort(s_compare);
        RankingChanged?.Invoke();
    }

    /// <summary>Ranking order: more points first; at equal points the device's player, then names in reverse culture order.</summary>
    public static int Compare(RankedPlayer x, RankedPlayer y)
    {
        int byPoints = y.Points.CompareTo(x.Points);
        if (byPoints != 0) return byPoints;
        if (ReferenceEquals(x, y)) return 0;
        // Only one of the two can win on the flag; two device players fall through to their names.
        if (x.IsLocalPlayer != y.IsLocalPlayer) return x.IsLocalPlayer ? -1 : 1;
        return string.Compare(y.Name, x.Name, CultureInfo.CurrentCulture, CompareOptions.None);
    }
}

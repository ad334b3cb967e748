/*
 * Keeps amounts by case-sensitive name and announces each new total only after storing it, so a
 * listener that reads back gets the same value.
 */
using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>The kit showcase's stand-in for the resources service: named amounts in memory.</summary>
internal sealed class ShowcaseResources : IResourceSource
{
    private readonly Dictionary<string, long> m_amounts = new(StringComparer.Ordinal);
    public event Action<string, long>? ResourceValueChanged;

    /// <summary>
    /// An unknown id counts as zero, so Add needs no set-up.
    /// </summary>
    public long GetResource(string resourceId) => m_amounts.TryGetValue(resourceId, out long v) ? v : 0;

    public void Add(string resourceId, long amount)
    {
        long now = GetResource(resourceId) + amount;
        m_amounts[resourceId] = now;
        ResourceValueChanged?.Invoke(resourceId, now);
    }
}

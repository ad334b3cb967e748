namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// A few rectangles of the shadow map that together cover some places: pieces scattered over the
/// map cover far fewer texels than the one rectangle around all of them. A rectangle that overlaps
/// another is merged into it; past <see cref="MaxAreas"/> the two whose merge adds the fewest texels
/// are merged. Holds its rectangles in a fixed array: adding allocates nothing.
/// </summary>
public sealed class ShadowMapAreas
{
    public const int MaxAreas = 8;

    private readonly ShadowMapArea[] _areas = new ShadowMapArea[MaxAreas + 1];

    public int Count { get; private set; }
    public ShadowMapArea this[int index] => _areas[index];

    /// <summary>Texels covered (rectangles never overlap, so their sum).</summary>
    public long Texels
    {
        get
        {
            long n = 0;
            for (int i = 0; i < Count; i++) n += _areas[i].Texels;
            return n;
        }
    }

    public bool IsWhole => Count == 1 && _areas[0] == ShadowMapArea.Whole;

    public void Clear() => Count = 0;

    public void SetWhole()
    {
        _areas[0] = ShadowMapArea.Whole;
        Count = 1;
    }

    public void Add(in ShadowMapArea area)
    {
        if (area.IsEmpty) return;
        var merged = area;
        // Whatever the new one overlaps joins it (and what the grown one then overlaps, in turn).
        for (int i = 0; i < Count; i++)
        {
            if (!_areas[i].Overlaps(merged)) continue;
            merged = merged.Union(_areas[i]);
            _areas[i] = _areas[--Count];
            i = -1;
        }
        _areas[Count++] = merged;
        if (Count > MaxAreas) MergeCheapestPair();
    }

    public void Add(ShadowMapAreas other)
    {
        for (int i = 0; i < other.Count; i++) Add(other._areas[i]);
    }

    private void MergeCheapestPair()
    {
        int bestA = 0, bestB = 1;
        long bestGrowth = long.MaxValue;
        for (int a = 0; a < Count; a++)
            for (int b = a + 1; b < Count; b++)
            {
                long growth = _areas[a].Union(_areas[b]).Texels - _areas[a].Texels - _areas[b].Texels;
                if (growth < bestGrowth) { bestGrowth = growth; bestA = a; bestB = b; }
            }
        var merged = _areas[bestA].Union(_areas[bestB]);
        _areas[bestB] = _areas[--Count];
        _areas[bestA] = _areas[--Count];
        Add(merged);
    }
}

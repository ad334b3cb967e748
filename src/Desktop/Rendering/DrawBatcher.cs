using System.Runtime.InteropServices;

namespace Chiselwork.Desktop.Rendering;

/// <summary>A run of instances in the instance list that one instanced call draws.</summary>
public readonly record struct DrawBatch(BatchKey Key, int First, int Count);

/// <summary>
/// Turns a pass's draw items into instanced batches. Items are sorted first (near to far for
/// opaque passes, far to near for blended ones). When every item of a key may be drawn together
/// (opaque and depth passes) a key's instances become one batch, the batches ordered by their
/// nearest member and each batch's instances kept near to far, so the depth test still rejects
/// hidden pixels early. When order matters (blending), only neighbours with the same key merge.
/// Reuses its lists: building a frame's batches allocates nothing once they have grown.
/// </summary>
public sealed class DrawBatcher
{
    // Room for a wall's worth of items and looks from the start: what is drawn changes all through
    // play (pieces leave the wall's surfaces one by one), and growing mid-play would allocate.
    private const int StartingRoom = 1024;
    // Kept past the count between frames (rewritten, not cleared): only what is left over when fewer are drawn is let go.
    private DrawItem[] _items = new DrawItem[StartingRoom];
    private int _itemCount, _itemsHeld;
    private readonly List<DrawBatch> _batches = new(StartingRoom);
    private readonly Dictionary<(BatchKey Key, int Band), int> _batchOf = new(StartingRoom);
    private readonly List<int> _itemBatch = new(StartingRoom);
    private readonly List<int> _fill = new(StartingRoom);
    private InstanceData[] _instances = new InstanceData[256];
    private ulong[] _sortKeys = new ulong[256];
    private ulong[] _itemKeys = new ulong[256];
    // The order of the last build's items (nearest first), for the next build to keep while it holds.
    private int[] _sorted = new int[256];
    private int _sortedCount = -1;
    private int _instanceCount;

    public int ItemCount => _itemCount;
    public IReadOnlyList<DrawBatch> Batches => _batches;
    /// <summary>The instances of every batch, batch after batch.</summary>
    public ReadOnlySpan<InstanceData> Instances => _instances.AsSpan(0, _instanceCount);

    public void Clear()
    {
        _itemsHeld = Math.Max(_itemsHeld, _itemCount);
        _itemCount = 0;
        _batches.Clear();
        _instanceCount = 0;
    }

    public void Add(in DrawItem item)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount++] = item;
    }

    /// <summary>
    /// Sorts the items by <paramref name="order"/> and groups them (see the type's summary). With
    /// <paramref name="depthBands"/> above one, merged batches are cut into that many bands of
    /// distance (equal numbers of items, nearest first): all keys' near band is drawn before any
    /// far one, so what is hidden behind near surfaces of another key is mostly rejected by the
    /// depth test before it is shaded, for a few more draws.
    /// </summary>
    public void Build(DrawOrder order, bool mergeAllOfAKey, int depthBands = 1)
    {
        _batches.Clear();
        // What the last frames drew beyond this one's items holds meshes no longer drawn.
        if (_itemsHeld > _itemCount) Array.Clear(_items, _itemCount, _itemsHeld - _itemCount);
        _itemsHeld = _itemCount;
        var items = _items.AsSpan(0, _itemCount);
        EnsureCapacity(items.Length);
        _instanceCount = items.Length;
        // Items are large: sorting a packed key per item and then reading the items through the
        // sorted indices moves a tenth of the memory a sort of the items themselves would.
        var itemKeys = _itemKeys.AsSpan(0, items.Length);
        for (int i = 0; i < items.Length; i++) itemKeys[i] = SortKey(items[i], order);
        var sorted = _sorted.AsSpan(0, items.Length);
        // A frame mostly draws what the last one did in the same order: its order is kept while it still holds.
        if (items.Length != _sortedCount || !StillSorted(itemKeys, sorted))
        {
            var keys = _sortKeys.AsSpan(0, items.Length);
            itemKeys.CopyTo(keys);
            for (int i = 0; i < sorted.Length; i++) sorted[i] = i;
            keys.Sort(sorted);
            _sortedCount = items.Length;
        }
        if (mergeAllOfAKey) BuildMerged(items, sorted, Math.Max(1, depthBands));
        else BuildRuns(items, sorted);
    }

    private static bool StillSorted(ReadOnlySpan<ulong> keys, ReadOnlySpan<int> order)
    {
        for (int s = 1; s < order.Length; s++)
            if (keys[order[s - 1]] > keys[order[s]]) return false;
        return true;
    }

    /// <summary>
    /// The queue in the high half (lower first), the distance in the low half: a non-negative float's
    /// bits order like the float, and inverted they order far to near.
    /// </summary>
    internal static ulong SortKey(in DrawItem item, DrawOrder order)
    {
        uint queue = unchecked((uint)item.Key.Queue ^ 0x8000_0000u);
        uint distance = BitConverter.SingleToUInt32Bits(MathF.Max(item.Distance, 0f));
        if (order == DrawOrder.Transparent) distance = ~distance;
        return ((ulong)queue << 32) | distance;
    }

    private void BuildMerged(Span<DrawItem> items, ReadOnlySpan<int> sorted, int bands)
    {
        _batchOf.Clear();
        _itemBatch.Clear();
        _fill.Clear();
        int batch = -1, batchBand = -1;
        for (int s = 0; s < sorted.Length; s++)
        {
            ref readonly var item = ref items[sorted[s]];
            int band = (int)((long)s * bands / sorted.Length);
            // Neighbours in the order mostly share a key: look it up only when it (or the band) changes.
            if (batch < 0 || band != batchBand || !item.Key.Equals(_batches[batch].Key)) { batch = BatchOf(item.Key, band); batchBand = band; }
            _itemBatch.Add(batch);
            _fill[batch]++;
        }
        // Counts to first positions, then each item into its batch's next slot (sorted order kept).
        int first = 0;
        for (int b = 0; b < _batches.Count; b++)
        {
            int count = _fill[b];
            _batches[b] = new DrawBatch(_batches[b].Key, first, count);
            _fill[b] = first;
            first += count;
        }
        for (int s = 0; s < sorted.Length; s++)
        {
            int slot = _fill[_itemBatch[s]]++;
            ref readonly var item = ref items[sorted[s]];
            _instances[slot] = new InstanceData { Model = item.Model, Color = item.Color };
        }
    }

    private int BatchOf(in BatchKey key, int band)
    {
        if (_batchOf.TryGetValue((key, band), out int b)) return b;
        b = _batches.Count;
        _batchOf.Add((key, band), b);
        _batches.Add(new DrawBatch(key, 0, 0));
        _fill.Add(0);
        return b;
    }

    private void BuildRuns(Span<DrawItem> items, ReadOnlySpan<int> sorted)
    {
        int start = 0;
        for (int s = 0; s < sorted.Length; s++)
        {
            ref readonly var item = ref items[sorted[s]];
            _instances[s] = new InstanceData { Model = item.Model, Color = item.Color };
            if (s + 1 == sorted.Length || !items[sorted[s + 1]].Key.Equals(items[sorted[start]].Key))
            {
                _batches.Add(new DrawBatch(items[sorted[start]].Key, start, s + 1 - start));
                start = s + 1;
            }
        }
    }

    private void EnsureCapacity(int count)
    {
        if (_instances.Length >= count) return;
        int size = _instances.Length;
        while (size < count) size *= 2;
        _instances = new InstanceData[size];
        _sortKeys = new ulong[size];
        _itemKeys = new ulong[size];
        _sorted = new int[size];
        _sortedCount = -1;
    }
}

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
/// Reuses its lists: building a frame's batches allocates nothing once they have grown. A frame
/// that adds exactly what the last build had keeps that build's batches and instances as they are.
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
    private readonly List<int> _fill = new(StartingRoom);
    private InstanceData[] _instances = new InstanceData[256];
    private int[] _itemBatch = new int[256];
    private ulong[] _sortKeys = new ulong[256];
    private ulong[] _itemKeys = new ulong[256];
    // The order of the last build's items (nearest first), for the next build to keep while it holds.
    private int[] _sorted = new int[256];
    private int _sortedCount = -1;
    private int _instanceCount;
    // What the last build was made of: its item count and settings, and whether the items added since
    // are the same ones in the same order.
    private int _builtCount = -1;
    private DrawOrder _builtOrder;
    private bool _builtMerged;
    private int _builtBands;
    private bool _sameItems;
    // Whether the items added since the last build have its keys place by place, and those whose
    // instance or distance differs (past the room kept, a whole build is cheaper anyway).
    private bool _sameKeys;
    private const int PatchRoom = 256;
    private readonly int[] _changed = new int[PatchRoom];
    private int _changedCount;
    // Where the last build put each item's instance.
    private int[] _slotOf = new int[256];

    public int ItemCount => _itemCount;
    /// <summary>The last build's batches (kept through <see cref="Clear"/> until the next build).</summary>
    public IReadOnlyList<DrawBatch> Batches => _batches;
    /// <summary>The instances of every batch, batch after batch.</summary>
    public ReadOnlySpan<InstanceData> Instances => _instances.AsSpan(0, _instanceCount);
    /// <summary>Changes whenever a build makes batches or instances other than the last build's.</summary>
    public int Version { get; private set; }

    /// <summary>Starts a new list of items.</summary>
    public void Clear()
    {
        _itemsHeld = Math.Max(_itemsHeld, _itemCount);
        _itemCount = 0;
        _sameItems = _sameKeys = true;
        _changedCount = 0;
    }

    public void Add(in DrawItem item)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        // Items are rewritten in place: what was here is the last build's item at this place.
        ref var slot = ref _items[_itemCount];
        if (!_sameKeys) slot = item;
        else if (_itemCount >= _builtCount || !slot.Key.Equals(item.Key))
        {
            _sameItems = _sameKeys = false;
            slot = item;
        }
        else if (slot.Distance != item.Distance || slot.Model != item.Model || slot.Color != item.Color)
        {
            _sameItems = false;
            if (_changedCount == PatchRoom) _sameKeys = false;
            else _changed[_changedCount++] = _itemCount;
            slot = item;
        }
        _itemCount++;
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
        int bands = Math.Max(1, depthBands);
        if (_itemCount == _builtCount && order == _builtOrder && mergeAllOfAKey == _builtMerged && bands == _builtBands)
        {
            if (_sameItems) return;
            if (_sameKeys && TryPatch(order)) return;
        }
        _builtCount = _itemCount;
        (_builtOrder, _builtMerged, _builtBands) = (order, mergeAllOfAKey, bands);
        Version++;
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
        // A frame mostly draws what the last one did in much the same order: that order is mended
        // where a few items moved past others, and only sorted afresh when it is far off.
        if (items.Length != _sortedCount || !Mend(itemKeys, sorted, budget: items.Length))
        {
            var keys = _sortKeys.AsSpan(0, items.Length);
            itemKeys.CopyTo(keys);
            for (int i = 0; i < sorted.Length; i++) sorted[i] = i;
            keys.Sort(sorted);
            _sortedCount = items.Length;
        }
        if (mergeAllOfAKey) BuildMerged(items, sorted, bands);
        else BuildRuns(items, sorted);
    }

    /// <summary>
    /// The same items under the same keys, some with another instance or distance: when the last
    /// build's order still holds, its batches stand and only those instances are written again.
    /// </summary>
    private bool TryPatch(DrawOrder order)
    {
        var itemKeys = _itemKeys.AsSpan(0, _itemCount);
        for (int c = 0; c < _changedCount; c++) itemKeys[_changed[c]] = SortKey(_items[_changed[c]], order);
        if (!StillSorted(itemKeys, _sorted.AsSpan(0, _itemCount))) return false;
        for (int c = 0; c < _changedCount; c++)
        {
            ref readonly var item = ref _items[_changed[c]];
            _instances[_slotOf[_changed[c]]] = new InstanceData { Model = item.Model, Color = item.Color };
        }
        Version++;
        return true;
    }

    private static bool StillSorted(ReadOnlySpan<ulong> keys, ReadOnlySpan<int> order)
    {
        for (int s = 1; s < order.Length; s++)
            if (keys[order[s - 1]] > keys[order[s]]) return false;
        return true;
    }

    /// <summary>Sorts <paramref name="order"/> by <paramref name="keys"/> by insertion, keeping equal keys as they stood; false once it has moved more than <paramref name="budget"/> places.</summary>
    private static bool Mend(ReadOnlySpan<ulong> keys, Span<int> order, int budget)
    {
        int moves = 0;
        for (int i = 1; i < order.Length; i++)
        {
            int item = order[i];
            ulong key = keys[item];
            int j = i - 1;
            while (j >= 0 && keys[order[j]] > key)
            {
                order[j + 1] = order[j];
                j--;
                if (++moves > budget) { order[j + 1] = item; return false; }
            }
            order[j + 1] = item;
        }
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
        _fill.Clear();
        var itemBatch = _itemBatch.AsSpan(0, sorted.Length);
        int batch = -1, batchBand = -1;
        BatchKey batchKey = default;
        for (int s = 0; s < sorted.Length; s++)
        {
            ref readonly var item = ref items[sorted[s]];
            int band = (int)((long)s * bands / sorted.Length);
            // Neighbours in the order mostly share a key: look it up only when it (or the band) changes.
            if (batch < 0 || band != batchBand || !item.Key.Equals(batchKey)) { batch = BatchOf(item.Key, band); batchBand = band; batchKey = item.Key; }
            itemBatch[s] = batch;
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
            int slot = _fill[itemBatch[s]]++;
            _slotOf[sorted[s]] = slot;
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
            _slotOf[sorted[s]] = s;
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
        _itemBatch = new int[size];
        _slotOf = new int[size];
        _sorted = new int[size];
        _sortedCount = -1;
    }
}

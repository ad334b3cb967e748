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
    private readonly List<DrawItem> _items = new();
    private readonly List<DrawBatch> _batches = new();
    private readonly Dictionary<BatchKey, int> _batchOf = new();
    private readonly List<int> _itemBatch = new();
    private readonly List<int> _fill = new();
    private InstanceData[] _instances = new InstanceData[256];
    private int _instanceCount;

    public int ItemCount => _items.Count;
    public IReadOnlyList<DrawBatch> Batches => _batches;
    /// <summary>The instances of every batch, batch after batch.</summary>
    public ReadOnlySpan<InstanceData> Instances => _instances.AsSpan(0, _instanceCount);

    public void Clear()
    {
        _items.Clear();
        _batches.Clear();
        _instanceCount = 0;
    }

    public void Add(in DrawItem item) => _items.Add(item);

    /// <summary>Sorts the items by <paramref name="order"/> and groups them (see the type's summary).</summary>
    public void Build(Comparison<DrawItem> order, bool mergeAllOfAKey)
    {
        _batches.Clear();
        var items = CollectionsMarshal.AsSpan(_items);
        items.Sort(order);
        EnsureCapacity(items.Length);
        _instanceCount = items.Length;
        if (mergeAllOfAKey) BuildMerged(items);
        else BuildRuns(items);
    }

    private void BuildMerged(Span<DrawItem> items)
    {
        _batchOf.Clear();
        _itemBatch.Clear();
        _fill.Clear();
        for (int i = 0; i < items.Length; i++)
        {
            if (!_batchOf.TryGetValue(items[i].Key, out int b))
            {
                b = _batches.Count;
                _batchOf.Add(items[i].Key, b);
                _batches.Add(new DrawBatch(items[i].Key, 0, 0));
                _fill.Add(0);
            }
            _itemBatch.Add(b);
            _fill[b]++;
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
        for (int i = 0; i < items.Length; i++)
        {
            int slot = _fill[_itemBatch[i]]++;
            _instances[slot] = new InstanceData { Model = items[i].Model, Color = items[i].Color };
        }
    }

    private void BuildRuns(Span<DrawItem> items)
    {
        int start = 0;
        for (int i = 0; i < items.Length; i++)
        {
            _instances[i] = new InstanceData { Model = items[i].Model, Color = items[i].Color };
            if (i + 1 == items.Length || !items[i + 1].Key.Equals(items[start].Key))
            {
                _batches.Add(new DrawBatch(items[start].Key, start, i + 1 - start));
                start = i + 1;
            }
        }
    }

    private void EnsureCapacity(int count)
    {
        if (_instances.Length >= count) return;
        int size = _instances.Length;
        while (size < count) size *= 2;
        _instances = new InstanceData[size];
    }
}

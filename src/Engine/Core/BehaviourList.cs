namespace Chiselwork.Engine;

// An append-only list of behaviours that tolerates removal during iteration: destroyed entries stay
// in place (the loops skip them) until the end-of-frame compaction, so order stays creation order.
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count;
    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = b;
    }

    // Destroyed behaviours are skipped by the loops and dropped at the next compaction.
    public void MarkRemoved() => _holes++;

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is not null && !b.IsDestroyed) _items[w++] = b;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}

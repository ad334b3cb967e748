namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// The <see cref="RendererState"/> of every renderer the passes walk. The passes walk the registry's
/// list in its order, so each state is also kept at its renderer's place in that list: finding it is
/// one comparison, and a lookup only where the list changed (a renderer came or went). States of
/// renderers not seen for a while are forgotten and reused; a wall's worth is made up front, so
/// that renderers first seen in play (a piece uncovered, one thrown) allocate nothing.
/// </summary>
internal sealed class RendererStates
{
    private const int SpareRoom = 2048;
    private const int ForgetAfterFrames = 120;

    private readonly Dictionary<Renderer, RendererState> _states = new(SpareRoom, ReferenceEqualityComparer.Instance);
    private readonly List<RendererState?> _byPlace = new(SpareRoom);
    private readonly Stack<RendererState> _spare = new(SpareRoom);
    private readonly List<Renderer> _forget = new(SpareRoom);

    public RendererStates()
    {
        for (int i = 0; i < SpareRoom; i++) _spare.Push(new RendererState());
    }

    /// <summary>Frames begun so far.</summary>
    public int Frame { get; private set; }

    /// <summary>States held (for tests and statistics).</summary>
    public int Count => _states.Count;

    public void BeginFrame()
    {
        Frame++;
        if (Frame % 60 == 0) ForgetOld();
    }

    /// <summary>The state of <paramref name="renderer"/>, found at <paramref name="place"/> in the registry's list.</summary>
    public RendererState For(int place, Renderer renderer)
    {
        while (_byPlace.Count <= place) _byPlace.Add(null);
        var s = _byPlace[place];
        if (s is null || !ReferenceEquals(s.Renderer, renderer))
        {
            if (!_states.TryGetValue(renderer, out s))
            {
                s = _spare.Count > 0 ? _spare.Pop() : new RendererState();
                s.Renderer = renderer;
                _states.Add(renderer, s);
            }
            _byPlace[place] = s;
        }
        s.SeenFrame = Frame;
        return s;
    }

    private void ForgetOld()
    {
        _forget.Clear();
        foreach (var kv in _states) if (Frame - kv.Value.SeenFrame > ForgetAfterFrames) _forget.Add(kv.Key);
        for (int i = 0; i < _forget.Count; i++)
        {
            if (!_states.Remove(_forget[i], out var gone)) continue;
            // A place still pointing at it finds it no longer answers for the renderer there.
            gone.Reset();
            _spare.Push(gone);
        }
        _forget.Clear();
    }
}

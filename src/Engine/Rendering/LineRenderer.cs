namespace Chiselwork.Engine;

/// <summary>
/// Draws a strip through a list of points, facing the camera, with a width and colour that run from
/// the start to the end of the line. Points are in world space, or in this object's space when
/// <see cref="useWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;

    /// <summary>Whether the points are world positions (true) or local to this object.</summary>
    public bool useWorldSpace = true;
    /// <summary>Whether the last point joins the first.</summary>
    public bool loop;
    /// <summary>Scales every width.</summary>
    public float widthMultiplier = 1f;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    /// <summary>Width along the line (time 0 = start, 1 = end) times <see cref="widthMultiplier"/>; when set it takes the place of the start and end widths.</summary>
    public AnimationCurve? widthCurve;
    public Color startColor = Color.white;
    public Color endColor = Color.white;

    /// <summary>Number of points; growing keeps the existing ones and adds points at the origin.</summary>
    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
            Version++;
        }
    }

    /// <summary>Changes whenever the points or the count change.</summary>
    [NotCloned] public int Version;

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Log.Error($"LineRenderer on '{name}': point {index} is outside 0..{_count - 1}");
            return;
        }
        _positions[index] = position;
        Version++;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.Zero;

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
        Version++;
    }

    /// <summary>Copies the points into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>The points, without copying (for drawing); only the first <see cref="positionCount"/> are used.</summary>
    public ReadOnlySpan<Vector3> positions => _positions.AsSpan(0, _count);

    /// <summary>The width at <paramref name="t"/> (0 = start, 1 = end) along the line.</summary>
    public float WidthAt(float t) =>
        (widthCurve is { length: > 0 } ? widthCurve.Evaluate(Mathf.Clamp01(t)) : Mathf.Lerp(startWidth, endWidth, t)) * widthMultiplier;

    /// <summary>The colour at <paramref name="t"/> (0 = start, 1 = end) along the line.</summary>
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    /// <summary>The point in world space.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? GetPosition(index) : transform.TransformPoint(GetPosition(index));

    // The widest the line gets: the largest key of the width curve, or the wider end.
    private float MaxWidth()
    {
        if (widthCurve is not { length: > 0 }) return MathF.Max(startWidth, endWidth);
        float w = 0f;
        for (int i = 0; i < widthCurve.length; i++) w = MathF.Max(w, widthCurve[i].value);
        return w;
    }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(GetWorldPosition(i));
            float w = MaxWidth() * widthMultiplier;
            b.extents += new Vector3(w * 0.5f);
            return b;
        }
    }
}

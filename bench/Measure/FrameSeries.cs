namespace Chiselwork.Bench;

/// <summary>Frame times (ms) and the bytes each frame allocated, with the percentiles the report quotes.</summary>
internal sealed class FrameSeries
{
    private readonly List<double> _ms;
    private readonly List<long> _bytes;

    public FrameSeries(int capacity = 512)
    {
        _ms = new List<double>(capacity);
        _bytes = new List<long>(capacity);
    }

    public int Count => _ms.Count;
    public double this[int i] => _ms[i];

    public void Add(double ms, long bytes = 0)
    {
        _ms.Add(ms);
        _bytes.Add(bytes);
    }

    /// <summary>Nearest-rank percentile (p in 0..1): the smallest time that p of the frames do not exceed.</summary>
    public double Percentile(double p) => Percentile(_ms, p);

    public IReadOnlyList<double> Times => _ms;

    public double Max => _ms.Count == 0 ? 0 : _ms.Max();
    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();
    public double Sum => _ms.Sum();
    public double MeanBytes => _bytes.Count == 0 ? 0 : _bytes.Average();
    public long MaxBytes => _bytes.Count == 0 ? 0 : _bytes.Max();
    /// <summary>Frames that allocated anything at all.</summary>
    public int AllocatingFrames => _bytes.Count(b => b > 0);

    /// <summary>The frames from <paramref name="start"/> on, <paramref name="count"/> of them at most.</summary>
    public FrameSeries Slice(int start, int count)
    {
        int end = (int)Math.Min(_ms.Count, (long)start + count);
        var s = new FrameSeries(Math.Max(0, end - start));
        for (int i = start; i < end; i++) s.Add(_ms[i], _bytes[i]);
        return s;
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int i = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    /// <summary>p50, p99, max and count (and allocation when asked) as report figures.</summary>
    public Figures ToFigures(bool withAllocation)
    {
        var f = new Figures()
            .Add("frames", Count)
            .Add("p50_ms", Percentile(0.5))
            .Add("p99_ms", Percentile(0.99))
            .Add("max_ms", Max)
            .Add("mean_ms", Mean);
        if (withAllocation)
        {
            f.Add("alloc_bytes_per_frame", MeanBytes);
            f.Add("alloc_bytes_max_frame", MaxBytes);
            f.Add("allocating_frames", AllocatingFrames);
        }
        return f;
    }
}

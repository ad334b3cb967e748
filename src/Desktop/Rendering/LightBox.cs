namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// The box in the light's space that its depth map covers, kept for as long as it may be: each new
/// box redraws all the kept depth, which is the slowest frame the shadows have. It holds the still
/// casters and what moves over them (the tools at work, a sculpture turning), reaching back to the
/// farthest receiver. Growing keeps what the old box covered (a tool that went past the edge comes
/// back), so a chisel working along the wall widens it once or twice, not on every pass; it is
/// fitted afresh only when it is much bigger than a fit would make it now (the wall smashed).
/// </summary>
public sealed class LightBox
{
    // Sideways room around the casters, and room towards the light for what moves above them.
    public const float Margin = 0.5f;
    public const float ReachTowardsLight = 8f;
    // The box snaps outwards to this grid, so small changes of the casters keep it as it is.
    public const float Step = 0.5f;
    // A box this many times the area a fit would make now is fitted again (it grew around something gone).
    public const float Slack = 2f;
    public static readonly Vector3 Headroom = new(1f, 1f, 2f);

    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    public bool Known { get; private set; }

    /// <summary>Forgets the box: the next fit makes a new one.</summary>
    public void Forget() => Known = false;

    /// <summary>
    /// Keeps the box while it holds what it must (<paramref name="min"/>..<paramref name="max"/>:
    /// the still casters and what moves over them; <paramref name="receiverMinZ"/>: the farthest
    /// receiver) and is not more than <see cref="Slack"/> times the size a fit would make now;
    /// otherwise fits a new one, snapped outwards, and says so.
    /// </summary>
    public bool Fit(Vector3 min, Vector3 max, float receiverMinZ)
    {
        min -= new Vector3(Margin);
        max += new Vector3(Margin);
        min.Z = MathF.Min(min.Z, receiverMinZ - Margin);
        max.Z += ReachTowardsLight;
        // Room to grow into, so that the next piece thrown a little farther keeps the box.
        var fitMin = Snap(min - Headroom, floor: true);
        var fitMax = Snap(max + Headroom, floor: false);
        bool holds = Known
            && min.X >= Min.X && min.Y >= Min.Y && min.Z >= Min.Z
            && max.X <= Max.X && max.Y <= Max.Y && max.Z <= Max.Z;
        bool tooBig = Known && Area(Min, Max) > Slack * Area(fitMin, fitMax);
        if (holds && !tooBig) return false;
        if (Known && !tooBig)
        {
            fitMin = Vector3.Min(fitMin, Min);
            fitMax = Vector3.Max(fitMax, Max);
        }
        Min = fitMin;
        Max = fitMax;
        Known = true;
        return true;
    }

    private static float Area(Vector3 min, Vector3 max) => (max.X - min.X) * (max.Y - min.Y);

    private static Vector3 Snap(Vector3 v, bool floor)
    {
        var cells = v / Step;
        cells = floor ? new Vector3(MathF.Floor(cells.X), MathF.Floor(cells.Y), MathF.Floor(cells.Z))
                      : new Vector3(MathF.Ceiling(cells.X), MathF.Ceiling(cells.Y), MathF.Ceiling(cells.Z));
        return cells * Step;
    }
}

namespace Chiselwork.Game.Content;

/// <summary>Whether two convex outlines on one side of a cube share some area.</summary>
public static class SideOverlap
{
    /// <summary>
    /// How far two outlines must reach into each other to count as overlapping, in cube units: far
    /// below a pixel, and above the rounding of corners that only meet along an edge.
    /// </summary>
    public const float MIN_DEPTH = 1e-6f;

    /// <summary>
    /// True when the convex outlines <paramref name="a"/> and <paramref name="b"/> (corners in order,
    /// either way round) overlap by more than <see cref="MIN_DEPTH"/> across every edge of both:
    /// the separating-axis test, which for convex shapes is exact.
    /// </summary>
    public static bool Overlaps(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length < 3 || b.Length < 3) return false;
        return !SeparatedAlongEdges(a, a, b) && !SeparatedAlongEdges(a, b, b);

        static bool SeparatedAlongEdges(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> q)
        {
            for (int i = 0; i < edges.Length; i++)
            {
                var e = edges[(i + 1) % edges.Length] - edges[i];
                float length = e.Length();
                if (length < 1e-9f) continue;
                var axis = new Vector2(-e.Y, e.X) / length;
                Project(p, axis, out float pMin, out float pMax);
                Project(q, axis, out float qMin, out float qMax);
                if (MathF.Min(pMax, qMax) - MathF.Max(pMin, qMin) <= MIN_DEPTH) return true;
            }
            return false;
        }

        static void Project(ReadOnlySpan<Vector2> points, Vector2 axis, out float min, out float max)
        {
            min = float.MaxValue;
            max = float.MinValue;
            foreach (var p in points)
            {
                float d = Vector2.Dot(p, axis);
                min = MathF.Min(min, d);
                max = MathF.Max(max, d);
            }
        }
    }
}

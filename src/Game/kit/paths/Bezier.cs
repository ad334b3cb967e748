namespace ZVGameplay;

/// <summary>Cubic Bezier curve formulas on four control points.</summary>
public static class Bezier
{
    /// <summary>Position at <paramref name="t"/> (clamped to 0..1).</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathf.Clamp01(t);
        float v = 1f - t;
        return v * v * v * p0 + 3f * v * v * t * p1 + 3f * v * t * t * p2 + t * t * t * p3;
    }

    /// <summary>First derivative at <paramref name="t"/> (clamped to 0..1).</summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Mathf.Clamp01(t);
        float v = 1f - t;
        return 3f * v * v * (p1 - p0) + 6f * v * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }
}

namespace Chiselwork.Desktop.Rendering;

/// <summary>The directional light's view and orthographic projection, fitted around the shadow casters.</summary>
public static class LightSpace
{
    /// <summary>World to light space: the light looks down -z, along <paramref name="direction"/>.</summary>
    public static Matrix4x4 View(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return Matrix4x4.CreateLookAt(Vector3.Zero, d, up);
    }

    /// <summary>
    /// An OpenGL orthographic projection (depth -1..1) around a light-space box. Shadows can only fall
    /// inside the casters' outline, so the box is the casters' extent sideways, from the caster
    /// nearest the light back to the farthest receiver.
    /// </summary>
    public static Matrix4x4 Ortho(Vector3 min, Vector3 max)
    {
        float l = min.X, r = max.X, b = min.Y, t = max.Y;
        // Light space looks down -z: near is at -max.Z, far at -min.Z.
        float n = -max.Z, f = -min.Z;
        if (r - l < 1e-4f) r = l + 1e-4f;
        if (t - b < 1e-4f) t = b + 1e-4f;
        if (f - n < 1e-4f) f = n + 1e-4f;
        return new Matrix4x4(
            2f / (r - l), 0, 0, 0,
            0, 2f / (t - b), 0, 0,
            0, 0, -2f / (f - n), 0,
            -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);
    }

    /// <summary>
    /// Widens the still casters' light-space box <paramref name="min"/>..<paramref name="max"/> by the
    /// moving casters that reach over it, across the light only (one nearer the light is drawn with
    /// its depth clamped to the near plane); the farthest receiver among them too. When nothing
    /// stands still (the first frames of a level) every moving one counts, depth and all.
    /// </summary>
    public static void WidenByMoving(ref Vector3 min, ref Vector3 max, ref float receiverMinZ, List<LightSpaceBox> moving)
    {
        bool anyStill = min.X <= max.X;
        var stillMin = min;
        var stillMax = max;
        for (int i = 0; i < moving.Count; i++)
        {
            var box = moving[i];
            if (anyStill && !box.OverlapsSideways(stillMin, stillMax)) continue;
            if (box.Receives) receiverMinZ = MathF.Min(receiverMinZ, box.Min.Z);
            if (!anyStill)
            {
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
                continue;
            }
            min = new Vector3(MathF.Min(min.X, box.Min.X), MathF.Min(min.Y, box.Min.Y), min.Z);
            max = new Vector3(MathF.Max(max.X, box.Max.X), MathF.Max(max.Y, box.Max.Y), max.Z);
        }
    }

    /// <summary>
    /// Grows <paramref name="min"/>..<paramref name="max"/> by the light-space box of a world box
    /// (the box around its eight corners carried over).
    /// </summary>
    public static void Encapsulate(ref Vector3 min, ref Vector3 max, in Bounds world, in Matrix4x4 view)
    {
        var box = world.Transformed(view);
        min = Vector3.Min(min, box.min);
        max = Vector3.Max(max, box.max);
    }
}

/// <summary>A light-space box of a renderer, and whether it takes shadows where the camera sees it.</summary>
public readonly record struct LightSpaceBox(Vector3 Min, Vector3 Max, bool Receives)
{
    /// <summary>Whether it overlaps <paramref name="min"/>..<paramref name="max"/> across the light (depth aside).</summary>
    public bool OverlapsSideways(Vector3 min, Vector3 max) =>
        Min.X <= max.X && min.X <= Max.X && Min.Y <= max.Y && min.Y <= Max.Y;
}

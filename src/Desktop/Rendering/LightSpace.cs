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

    /// <summary>The light-space box of a world box (its eight corners carried over).</summary>
    public static void Encapsulate(ref Vector3 min, ref Vector3 max, in Bounds world, in Matrix4x4 view)
    {
        var c = world.center; var e = world.extents;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(c.X + ((i & 1) != 0 ? e.X : -e.X), c.Y + ((i & 2) != 0 ? e.Y : -e.Y), c.Z + ((i & 4) != 0 ? e.Z : -e.Z));
            var p = Vector3.Transform(corner, view);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }
}

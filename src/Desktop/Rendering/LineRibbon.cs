namespace Chiselwork.Desktop.Rendering;

/// <summary>A vertex of a ribbon: position and colour.</summary>
public struct RibbonVertex
{
    public Vector3 Position;
    public Color Color;
}

/// <summary>
/// Turns a line renderer's points into a ribbon that faces the camera: two vertices per point,
/// spread sideways across the line and across the view direction, by the width at that point.
/// </summary>
public static class LineRibbon
{
    /// <summary>Fills <paramref name="output"/> with 2 vertices per point (left, right), in order along the line.</summary>
    public static void Build(LineRenderer line, Vector3 cameraPosition, List<RibbonVertex> output)
    {
        output.Clear();
        int n = line.positionCount;
        if (n < 2) return;
        bool loop = line.loop && n > 2;
        int count = loop ? n + 1 : n;
        float total = 0f;
        for (int i = 1; i < count; i++) total += Vector3.Distance(Point(line, i - 1, n), Point(line, i % n, n));
        float along = 0f;
        Color tint = line.sharedMaterial?.color ?? Color.white;
        for (int i = 0; i < count; i++)
        {
            var p = Point(line, i % n, n);
            if (i > 0) along += Vector3.Distance(Point(line, i - 1, n), p);
            Vector3 prev = i > 0 ? Point(line, i - 1, n) : loop ? Point(line, n - 1, n) : p;
            Vector3 next = i < count - 1 ? Point(line, (i + 1) % n, n) : loop ? Point(line, 1, n) : p;
            var tangent = next - prev;
            if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitX;
            var side = Vector3.Cross(tangent, p - cameraPosition);
            float len = side.Length();
            side = len > 1e-9f ? side / len : Vector3.UnitY;
            float t = total > 0f ? along / total : 0f;
            float half = line.WidthAt(t) * 0.5f;
            var color = line.ColorAt(t) * tint;
            output.Add(new RibbonVertex { Position = p - side * half, Color = color });
            output.Add(new RibbonVertex { Position = p + side * half, Color = color });
        }
    }

    private static Vector3 Point(LineRenderer line, int i, int n) => line.GetWorldPosition(i);
}

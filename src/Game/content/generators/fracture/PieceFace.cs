namespace Chiselwork.Game.Content;

/// <summary>
/// One face of a fractured piece and what lies against it: another piece of the same cube, or a
/// side of the cube (where the next chunk of a wall may stand), in the cube's own coordinates.
/// </summary>
public sealed class PieceFace
{
    /// <summary>The piece of the same cube on the other side of this face, or -1.</summary>
    public int m_sibling = -1;
    /// <summary>The side of the cube the face lies on (<see cref="CubeSides"/>), or -1.</summary>
    public int m_side = -1;
    /// <summary>On a side: the face's corners in the side's two other coordinates (<see cref="CubeSides.Flatten"/>).</summary>
    public Vector2[] m_outline = Array.Empty<Vector2>();
    /// <summary>Outward unit normal.</summary>
    public Vector3 m_normal;
    /// <summary>The middle of the face.</summary>
    public Vector3 m_middle;
    /// <summary>Where the face's vertices lie in the piece's mesh (every tint shares them): the first and how many.</summary>
    public int m_firstVertex, m_vertexCount;
    /// <summary>Where the face's triangles lie in the piece's mesh: the first index and how many indices.</summary>
    public int m_firstIndex, m_indexCount;
}

/// <summary>The six sides of the unit cube, numbered axis * 2 + (1 on the positive side, 0 on the negative).</summary>
public static class CubeSides
{
    public static int Axis(int side) => side >> 1;
    public static float Sign(int side) => (side & 1) != 0 ? 1f : -1f;
    public static int Of(int axis, float sign) => axis * 2 + (sign > 0f ? 1 : 0);

    /// <summary>A point on a side, in the side's two other coordinates (the next axes in turn).</summary>
    public static Vector2 Flatten(Vector3 p, int side)
    {
        int axis = Axis(side);
        return new Vector2(Component(p, (axis + 1) % 3), Component(p, (axis + 2) % 3));
    }

    /// <summary>The point of a side from its two coordinates.</summary>
    public static Vector3 Lift(Vector2 q, int side)
    {
        int axis = Axis(side);
        var p = Vector3.Zero;
        Set(ref p, axis, 0.5f * Sign(side));
        Set(ref p, (axis + 1) % 3, q.X);
        Set(ref p, (axis + 2) % 3, q.Y);
        return p;
    }

    public static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }
}

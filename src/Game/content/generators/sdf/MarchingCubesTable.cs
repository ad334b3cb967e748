namespace Chiselwork.Game.Content;

/// <summary>
/// The marching-cubes case table, derived at start-up rather than typed in: on each cube face the
/// inside corners are cut off one run at a time (diagonal inside corners stay apart), and the cut
/// segments are chained into loops. Two cubes sharing a face decide that face the same way, so the
/// surface has no cracks; loops are fanned so that cross(b - a, c - a) points outside.
/// </summary>
public static class MarchingCubesTable
{
    /// <summary>Corner i of the unit cube sits at (i &amp; 1, (i &gt;&gt; 1) &amp; 1, (i &gt;&gt; 2) &amp; 1).</summary>
    public static readonly int[] EDGE_CORNER_A = new int[12];
    public static readonly int[] EDGE_CORNER_B = new int[12];
    /// <summary>The axis (0 x, 1 y, 2 z) each edge runs along, from corner A.</summary>
    public static readonly int[] EDGE_AXIS = new int[12];
    /// <summary>For each of the 256 inside-corner masks, the triangles as cube-edge triples.</summary>
    public static readonly int[][] TRIANGLES = new int[256][];

    static MarchingCubesTable()
    {
        int e = 0;
        for (int a = 0; a < 8; a++)
            for (int axis = 0; axis < 3; axis++)
            {
                int b = a | (1 << axis);
                if (b == a) continue;
                EDGE_CORNER_A[e] = a; EDGE_CORNER_B[e] = b; EDGE_AXIS[e] = axis; e++;
            }

        var faces = BuildFaceCycles();
        for (int mask = 0; mask < 256; mask++) TRIANGLES[mask] = BuildCase(mask, faces);
    }

    private static Vector3 Corner(int i) => new(i & 1, (i >> 1) & 1, (i >> 2) & 1);

    private static int EdgeBetween(int a, int b)
    {
        for (int e = 0; e < 12; e++)
            if ((EDGE_CORNER_A[e] == a && EDGE_CORNER_B[e] == b) || (EDGE_CORNER_A[e] == b && EDGE_CORNER_B[e] == a)) return e;
        throw new InvalidOperationException($"Corners {a} and {b} share no edge");
    }

    /// <summary>The four corners of each face, counter-clockwise seen from outside the cube.</summary>
    private static int[][] BuildFaceCycles()
    {
        var faces = new int[6][];
        int f = 0;
        for (int axis = 0; axis < 3; axis++)
            for (int side = 0; side < 2; side++)
            {
                var normal = Vector3.Zero;
                normal[axis] = side == 0 ? -1f : 1f;
                var u = Vector3.Zero; u[(axis + 1) % 3] = 1f;
                var v = Vector3.Cross(normal, u);
                var corners = new List<int>();
                for (int i = 0; i < 8; i++) if (((i >> axis) & 1) == side) corners.Add(i);
                var centre = Vector3.Zero;
                foreach (int c in corners) centre += Corner(c) * 0.25f;
                corners.Sort((x, y) =>
                {
                    var px = Corner(x) - centre; var py = Corner(y) - centre;
                    return MathF.Atan2(Vector3.Dot(px, v), Vector3.Dot(px, u)).CompareTo(MathF.Atan2(Vector3.Dot(py, v), Vector3.Dot(py, u)));
                });
                faces[f++] = corners.ToArray();
            }
        return faces;
    }

    private static int[] BuildCase(int mask, int[][] faces)
    {
        // next[e] = the edge that follows e on its loop.
        var next = new int[12];
        Array.Fill(next, -1);
        foreach (var cycle in faces)
        {
            for (int i = 0; i < 4; i++)
            {
                int cur = cycle[i], prev = cycle[(i + 3) % 4];
                bool curIn = (mask >> cur & 1) != 0, prevIn = (mask >> prev & 1) != 0;
                if (!curIn || prevIn) continue;
                // A run of inside corners starts at cur; find where it ends.
                int last = i;
                while ((mask >> cycle[(last + 1) % 4] & 1) != 0) last = (last + 1) % 4;
                int enter = EdgeBetween(prev, cur);
                int exit = EdgeBetween(cycle[last], cycle[(last + 1) % 4]);
                if (next[exit] != -1) throw new InvalidOperationException($"Case {mask}: edge {exit} leaves twice");
                next[exit] = enter;
            }
        }

        var triangles = new List<int>();
        var used = new bool[12];
        for (int start = 0; start < 12; start++)
        {
            if (next[start] == -1 || used[start]) continue;
            var loop = new List<int>();
            for (int edge = start; !used[edge]; edge = next[edge])
            {
                if (next[edge] == -1) throw new InvalidOperationException($"Case {mask}: loop through edge {edge} is open");
                used[edge] = true;
                loop.Add(edge);
            }
            for (int k = 1; k + 1 < loop.Count; k++) { triangles.Add(loop[0]); triangles.Add(loop[k + 1]); triangles.Add(loop[k]); }
        }
        return triangles.ToArray();
    }
}

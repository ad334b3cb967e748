using System.Threading.Tasks;

namespace Chiselwork.Game.Content;

/// <summary>
/// Turns a signed-distance shape into a closed, welded triangle mesh: one vertex per crossed grid
/// edge (shared by every cube around that edge), normals from the field's gradient, colours from
/// the painted parts.
/// </summary>
public static class MarchingCubes
{
    /// <summary>
    /// Polygonizes the shape inside the box [min, max] on cells of the given size. The grid's outer
    /// samples are forced outside, so a shape that pokes out of the box is capped, never left open.
    /// </summary>
    public static Mesh Polygonize(SdfNode shape, Vector3 min, Vector3 max, float cellSize, string name)
    {
        if (cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize), $"Cell size {cellSize} must be positive");
        var size = max - min;
        int nx = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
        int ny = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
        int nz = Math.Max(1, (int)MathF.Ceiling(size.Z / cellSize));
        int sx = nx + 1, sy = ny + 1, sz = nz + 1;
        var field = new float[sx * sy * sz];

        // A coarse pass first: a fine sample whose coarse neighbour is far from the surface cannot be
        // next to a crossing, so it takes the coarse value instead of a fresh evaluation.
        const int COARSE = 4;
        int cx = nx / COARSE + 2, cy = ny / COARSE + 2, cz = nz / COARSE + 2;
        var coarse = new float[cx * cy * cz];
        float coarseStep = cellSize * COARSE;
        Parallel.For(0, cz, z =>
        {
            for (int y = 0; y < cy; y++)
                for (int x = 0; x < cx; x++)
                    coarse[(z * cy + y) * cx + x] = shape.Distance(min + new Vector3(x, y, z) * coarseStep);
        });
        float skipDistance = coarseStep * 0.87f + cellSize * 3f;

        Parallel.For(0, sz, z =>
        {
            int gz = (z + COARSE / 2) / COARSE;
            for (int y = 0; y < sy; y++)
            {
                int gy = (y + COARSE / 2) / COARSE;
                for (int x = 0; x < sx; x++)
                {
                    float near = coarse[(gz * cy + gy) * cx + (x + COARSE / 2) / COARSE];
                    float d = MathF.Abs(near) > skipDistance ? near : shape.Distance(min + new Vector3(x, y, z) * cellSize);
                    bool border = x == 0 || y == 0 || z == 0 || x == nx || y == ny || z == nz;
                    field[(z * sy + y) * sx + x] = border ? MathF.Max(d, cellSize) : d;
                }
            }
        });

        // edgeVertex[sample * 3 + axis]: the vertex on the grid edge leaving that sample along the axis.
        var edgeVertex = new int[field.Length * 3];
        Array.Fill(edgeVertex, -1);
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        var cornerOffset = new int[8];
        for (int c = 0; c < 8; c++) cornerOffset[c] = ((c >> 2 & 1) * sy + (c >> 1 & 1)) * sx + (c & 1);
        var cubeEdgeVertex = new int[12];

        for (int z = 0; z < nz; z++)
            for (int y = 0; y < ny; y++)
                for (int x = 0; x < nx; x++)
                {
                    int baseIndex = (z * sy + y) * sx + x;
                    int mask = 0;
                    for (int c = 0; c < 8; c++) if (field[baseIndex + cornerOffset[c]] < 0f) mask |= 1 << c;
                    if (mask == 0 || mask == 255) continue;
                    var tris = MarchingCubesTable.TRIANGLES[mask];
                    for (int e = 0; e < 12; e++) cubeEdgeVertex[e] = -1;
                    for (int t = 0; t < tris.Length; t++)
                    {
                        int e = tris[t];
                        if (cubeEdgeVertex[e] < 0)
                        {
                            int sampleA = baseIndex + cornerOffset[MarchingCubesTable.EDGE_CORNER_A[e]];
                            int axis = MarchingCubesTable.EDGE_AXIS[e];
                            int key = sampleA * 3 + axis;
                            if (edgeVertex[key] < 0)
                            {
                                int sampleB = baseIndex + cornerOffset[MarchingCubesTable.EDGE_CORNER_B[e]];
                                float va = field[sampleA], vb = field[sampleB];
                                // Kept off the corners so that no two vertices coincide.
                                float f = Mathf.Clamp(va / (va - vb), 0.02f, 0.98f);
                                int ax = sampleA % sx, ay = sampleA / sx % sy, az = sampleA / (sx * sy);
                                var p = min + new Vector3(ax, ay, az) * cellSize;
                                p[axis] += f * cellSize;
                                edgeVertex[key] = positions.Count;
                                positions.Add(p);
                            }
                            cubeEdgeVertex[e] = edgeVertex[key];
                        }
                        triangles.Add(cubeEdgeVertex[e]);
                    }
                }

        var vertices = positions.ToArray();
        var normals = new Vector3[vertices.Length];
        var colours = new Color[vertices.Length];
        float h = cellSize * 0.25f;
        Parallel.For(0, vertices.Length, i =>
        {
            normals[i] = shape.Gradient(vertices[i], h);
            shape.Sample(vertices[i], out colours[i]);
        });

        var mesh = new Mesh(name) { vertices = vertices };
        mesh.normals = normals;
        mesh.colors = colours;
        mesh.triangles = triangles.ToArray();
        return mesh;
    }
}

namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// Fewer triangles for a dense closed surface, for the light's depth only: edges are collapsed one
/// end into the other, cheapest first, while the kept end lies within a given distance of the planes
/// of every face the collapsed ones stood for (summed squared distances: a bound on each). Every
/// vertex left is one of the surface's own, so the simpler surface leaves it by no more than a
/// chord's sag on a curve. A collapse that would fold a face over, or pinch the surface (the two
/// ends sharing more than the two neighbours across the edge), is not made, so a closed surface
/// stays closed and turned outwards. Runs once per mesh, away from the frame.
/// </summary>
public static class SurfaceSimplifier
{
    // A face turned by more than this (cosine) in a collapse is a fold: the collapse is not made.
    private const double MinTurnCosine = 0.5;
    // Vertices this share of the mesh's size apart are one point (seams split a surface's vertices).
    private const float WeldShare = 1e-5f;

    /// <summary>The simpler surface: positions and triangles (three indices each).</summary>
    public readonly record struct Result(Vector3[] Positions, ushort[] Indices);

    /// <summary>
    /// Simplifies the surface of <paramref name="positions"/> and <paramref name="indices"/> (three
    /// per triangle) until no edge can go without leaving <paramref name="maxError"/> (the mesh's
    /// units) or fewer than <paramref name="minTriangles"/> would be left.
    /// </summary>
    public static Result Simplify(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ushort> indices, float maxError, int minTriangles = 8)
    {
        var s = new State(positions, indices);
        s.Run((double)maxError * maxError, Math.Max(4, minTriangles));
        return s.Output();
    }

    /// <summary>A plane's squared distance, as a symmetric 4x4 form (ten numbers).</summary>
    private struct Quadric
    {
        public double A, B, C, D, E, F, G, H, I, J;
        // Planes summed.
        public double Count;

        public static Quadric OfPlane(Vector3d n, double d) => new()
        {
            A = n.X * n.X, B = n.X * n.Y, C = n.X * n.Z, D = n.X * d,
            E = n.Y * n.Y, F = n.Y * n.Z, G = n.Y * d,
            H = n.Z * n.Z, I = n.Z * d,
            J = d * d,
            Count = 1,
        };

        public void Add(in Quadric q)
        {
            A += q.A; B += q.B; C += q.C; D += q.D; E += q.E; F += q.F; G += q.G; H += q.H; I += q.I; J += q.J; Count += q.Count;
        }

        public readonly double At(Vector3d p) =>
            A * p.X * p.X + 2 * B * p.X * p.Y + 2 * C * p.X * p.Z + 2 * D * p.X
            + E * p.Y * p.Y + 2 * F * p.Y * p.Z + 2 * G * p.Y
            + H * p.Z * p.Z + 2 * I * p.Z + J;
    }

    private readonly record struct Vector3d(double X, double Y, double Z)
    {
        public static Vector3d Of(Vector3 v) => new(v.X, v.Y, v.Z);
        public static Vector3d operator -(Vector3d a, Vector3d b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static Vector3d Cross(Vector3d a, Vector3d b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
        public static double Dot(Vector3d a, Vector3d b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        public double Length => Math.Sqrt(Dot(this, this));
    }

    private sealed class State
    {
        private readonly Vector3d[] _points;
        private readonly Quadric[] _quadrics;
        private readonly int[] _version;
        private readonly bool[] _gone;
        private readonly List<int>[] _around;
        private readonly int[] _tris;
        private readonly bool[] _triGone;
        private readonly int[] _mark;
        private int _markStamp;
        private int _triangles;
        private readonly PriorityQueue<(int From, int To, int FromVersion, int ToVersion), double> _queue = new();

        public State(ReadOnlySpan<Vector3> positions, ReadOnlySpan<ushort> indices)
        {
            // One point for vertices at one place (a seam's copies).
            var lo = positions.Length > 0 ? positions[0] : Vector3.Zero;
            var hi = lo;
            foreach (var p in positions) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
            var size = hi - lo;
            float cell = MathF.Max(MathF.Max(size.X, size.Y), MathF.Max(size.Z, 1e-6f)) * WeldShare;
            var ids = new Dictionary<(int, int, int), int>();
            var pointOf = new int[positions.Length];
            var points = new List<Vector3d>();
            for (int i = 0; i < positions.Length; i++)
            {
                var q = (positions[i] - lo) / cell;
                var key = ((int)MathF.Round(q.X), (int)MathF.Round(q.Y), (int)MathF.Round(q.Z));
                if (!ids.TryGetValue(key, out int id)) { id = points.Count; ids.Add(key, id); points.Add(Vector3d.Of(positions[i])); }
                pointOf[i] = id;
            }
            _points = points.ToArray();
            int n = _points.Length;
            _quadrics = new Quadric[n];
            _version = new int[n];
            _gone = new bool[n];
            _mark = new int[n];
            _around = new List<int>[n];
            for (int i = 0; i < n; i++) _around[i] = new List<int>(8);
            var tris = new List<int>(indices.Length);
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = pointOf[indices[t]], b = pointOf[indices[t + 1]], c = pointOf[indices[t + 2]];
                if (a == b || b == c || c == a) continue;
                tris.Add(a); tris.Add(b); tris.Add(c);
            }
            _tris = tris.ToArray();
            _triangles = _tris.Length / 3;
            _triGone = new bool[_triangles];
            for (int t = 0; t < _triangles; t++)
            {
                var normal = Normal(t, out double area);
                if (area > 0)
                {
                    var plane = Quadric.OfPlane(normal, -Vector3d.Dot(normal, _points[_tris[3 * t]]));
                    for (int k = 0; k < 3; k++) _quadrics[_tris[3 * t + k]].Add(plane);
                }
                for (int k = 0; k < 3; k++) _around[_tris[3 * t + k]].Add(t);
            }
        }

        private Vector3d Normal(int t, out double area)
        {
            var a = _points[_tris[3 * t]];
            var n = Vector3d.Cross(_points[_tris[3 * t + 1]] - a, _points[_tris[3 * t + 2]] - a);
            double len = n.Length;
            area = len * 0.5;
            return len > 0 ? new Vector3d(n.X / len, n.Y / len, n.Z / len) : n;
        }

        public void Run(double maxCost, int minTriangles)
        {
            for (int t = 0; t < _triangles; t++)
                for (int k = 0; k < 3; k++)
                {
                    int a = _tris[3 * t + k], b = _tris[3 * t + (k + 1) % 3];
                    // Each edge is met once each way: one push per direction.
                    Push(a, b, maxCost);
                }
            int left = _triangles;
            while (left > minTriangles && _queue.TryDequeue(out var e, out _))
            {
                if (_gone[e.From] || _gone[e.To] || _version[e.From] != e.FromVersion || _version[e.To] != e.ToVersion) continue;
                if (!CanCollapse(e.From, e.To)) continue;
                left -= Collapse(e.From, e.To);
                // Edges at the kept end cost something else now; its old entries are stale.
                _version[e.To]++;
                _markStamp++;
                var around = _around[e.To];
                for (int i = 0; i < around.Count; i++)
                    for (int k = 0; k < 3; k++)
                    {
                        int v = _tris[3 * around[i] + k];
                        if (v == e.To || _mark[v] == _markStamp) continue;
                        _mark[v] = _markStamp;
                        Push(v, e.To, maxCost);
                        Push(e.To, v, maxCost);
                    }
            }
        }

        private void Push(int from, int to, double maxCost)
        {
            var q = _quadrics[from];
            q.Add(_quadrics[to]);
            double cost = Math.Max(0, q.At(_points[to])) / Math.Max(q.Count, 1);
            if (cost <= maxCost) _queue.Enqueue((from, to, _version[from], _version[to]), cost);
        }

        private void Mark(int v)
        {
            _markStamp++;
            var around = _around[v];
            for (int i = 0; i < around.Count; i++)
                for (int k = 0; k < 3; k++) _mark[_tris[3 * around[i] + k]] = _markStamp;
        }

        private bool CanCollapse(int from, int to)
        {
            // The two ends may share only the two corners across the edge, or the surface pinches.
            Mark(to);
            int shared = 0;
            var around = _around[from];
            for (int i = 0; i < around.Count; i++)
                for (int k = 0; k < 3; k++)
                {
                    int v = _tris[3 * around[i] + k];
                    if (v == from || v == to || _mark[v] != _markStamp) continue;
                    // Each shared corner is met in two of the faces around `from`: count it once.
                    _mark[v] = 0;
                    shared++;
                }
            if (shared != 2) return false;
            // No face around `from` may fold over or vanish when `from` moves onto `to`.
            var target = _points[to];
            for (int i = 0; i < around.Count; i++)
            {
                int t = around[i];
                int a = _tris[3 * t], b = _tris[3 * t + 1], c = _tris[3 * t + 2];
                if (a == to || b == to || c == to) continue;
                var before = Normal(t, out _);
                var pa = a == from ? target : _points[a];
                var pb = b == from ? target : _points[b];
                var pc = c == from ? target : _points[c];
                var after = Vector3d.Cross(pb - pa, pc - pa);
                double len = after.Length;
                if (len <= 1e-12) return false;
                if (Vector3d.Dot(before, after) / len < MinTurnCosine) return false;
            }
            return true;
        }

        // Moves `from` onto `to`: the faces across the edge go, the rest follow. The faces removed.
        private int Collapse(int from, int to)
        {
            int removed = 0;
            var around = _around[from];
            var into = _around[to];
            for (int i = 0; i < around.Count; i++)
            {
                int t = around[i];
                int a = 3 * t;
                if (_tris[a] == to || _tris[a + 1] == to || _tris[a + 2] == to)
                {
                    _triGone[t] = true;
                    into.Remove(t);
                    // Its third corner loses it too.
                    for (int k = 0; k < 3; k++)
                    {
                        int v = _tris[a + k];
                        if (v != from && v != to) _around[v].Remove(t);
                    }
                    removed++;
                    continue;
                }
                for (int k = 0; k < 3; k++) if (_tris[a + k] == from) _tris[a + k] = to;
                into.Add(t);
            }
            around.Clear();
            _quadrics[to].Add(_quadrics[from]);
            _gone[from] = true;
            return removed;
        }

        public Result Output()
        {
            var newIndex = new int[_points.Length];
            Array.Fill(newIndex, -1);
            var positions = new List<Vector3>();
            var indices = new List<ushort>();
            for (int t = 0; t < _triangles; t++)
            {
                if (_triGone[t]) continue;
                for (int k = 0; k < 3; k++)
                {
                    int v = _tris[3 * t + k];
                    if (newIndex[v] < 0)
                    {
                        newIndex[v] = positions.Count;
                        var p = _points[v];
                        positions.Add(new Vector3((float)p.X, (float)p.Y, (float)p.Z));
                    }
                    indices.Add((ushort)newIndex[v]);
                }
            }
            return new Result(positions.ToArray(), indices.ToArray());
        }
    }
}

namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// Where on screen a frame can have edges worth smoothing: the union of the drawn surfaces' screen
/// rectangles, leaving out a flat backdrop that covers the whole view (it has no edge in sight).
/// In a wide window the game's wall and sculpture fill a small part of the picture, and the edge
/// smoothing need not look at the rest. Allocation-free; worked out while a pass is collected.
/// </summary>
internal struct EdgeArea
{
    /// <summary>Pixels around a surface's rectangle that still count (the filter reads a pixel's neighbours).</summary>
    public const int Margin = 2;

    private int _x0, _y0, _x1, _y1;

    public EdgeArea() => Clear();

    public void Clear() { _x0 = _y0 = int.MaxValue; _x1 = _y1 = int.MinValue; }

    public readonly bool IsEmpty => _x1 <= _x0 || _y1 <= _y0;

    /// <summary>The area as window pixels (bottom-left origin), empty when nothing was added.</summary>
    public readonly Platform.PixelRect Rect => IsEmpty ? default : new Platform.PixelRect(_x0, _y0, _x1 - _x0, _y1 - _y0);

    /// <summary>Adds the whole of a viewport (lines, or anything whose extent is not known).</summary>
    public void AddAll(Platform.PixelRect viewport) => Grow(viewport.X, viewport.Y, viewport.X + viewport.Width, viewport.Y + viewport.Height);

    /// <summary>
    /// Adds where a surface within <paramref name="bounds"/> (world space) can show in
    /// <paramref name="viewport"/> under <paramref name="viewProj"/> (row-vector form): the screen
    /// rectangle of the box's corners, or the whole viewport when a corner is behind the eye.
    /// </summary>
    public void Add(in Bounds bounds, in Matrix4x4 viewProj, Platform.PixelRect viewport) => Add(RectOf(bounds, viewProj, viewport));

    /// <summary>Adds a rectangle made by <see cref="RectOf"/>.</summary>
    public void Add(ScreenRect rect) => Grow(rect.X0, rect.Y0, rect.X1, rect.Y1);

    /// <summary>What <see cref="Add(in Bounds, in Matrix4x4, Platform.PixelRect)"/> adds, for keeping while neither the box nor the view changes.</summary>
    public static ScreenRect RectOf(in Bounds bounds, in Matrix4x4 viewProj, Platform.PixelRect viewport)
    {
        var whole = new ScreenRect(viewport.X, viewport.Y, viewport.X + viewport.Width, viewport.Y + viewport.Height);
        var min = bounds.min;
        var max = bounds.max;
        float nx0 = float.MaxValue, ny0 = float.MaxValue, nx1 = float.MinValue, ny1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProj);
            if (clip.W <= 1e-5f) return whole;
            float x = clip.X / clip.W, y = clip.Y / clip.W;
            nx0 = MathF.Min(nx0, x); nx1 = MathF.Max(nx1, x);
            ny0 = MathF.Min(ny0, y); ny1 = MathF.Max(ny1, y);
        }
        if (nx1 < -1f || nx0 > 1f || ny1 < -1f || ny0 > 1f) return ScreenRect.Empty;
        int x0 = viewport.X + (int)MathF.Floor((Math.Clamp(nx0, -1f, 1f) * 0.5f + 0.5f) * viewport.Width) - Margin;
        int x1 = viewport.X + (int)MathF.Ceiling((Math.Clamp(nx1, -1f, 1f) * 0.5f + 0.5f) * viewport.Width) + Margin;
        int y0 = viewport.Y + (int)MathF.Floor((Math.Clamp(ny0, -1f, 1f) * 0.5f + 0.5f) * viewport.Height) - Margin;
        int y1 = viewport.Y + (int)MathF.Ceiling((Math.Clamp(ny1, -1f, 1f) * 0.5f + 0.5f) * viewport.Height) + Margin;
        return new ScreenRect(Math.Max(x0, whole.X0), Math.Max(y0, whole.Y0), Math.Min(x1, whole.X1), Math.Min(y1, whole.Y1));
    }

    /// <summary>Meshes with more triangles than this are never taken for a backdrop (the check is per frame).</summary>
    public const int BackdropTriangles = 64;

    /// <summary>
    /// True when a mesh is flat (every vertex on one plane, a few triangles at most) and covers the
    /// whole view: no edge of its outline crosses the view and the view's centre is on it, so the view
    /// lies inside it and none of its edges is in sight. A backdrop like that adds nothing to the area.
    /// </summary>
    public static bool CoversView(Mesh mesh, in Matrix4x4 model, in Matrix4x4 viewProj) =>
        MayCoverView(mesh) && FlatMeshCoversView(mesh, model, viewProj);

    /// <summary>
    /// The part of <see cref="CoversView"/> that depends on the mesh alone: whether it is flat and
    /// small enough to be taken for a backdrop at all (worth keeping per version of the mesh).
    /// </summary>
    public static bool MayCoverView(Mesh mesh)
    {
        ReadOnlySpan<int> tris = mesh.triangles.AsSpan(0, mesh.drawnIndexCount);
        var verts = mesh.vertices;
        if (tris.Length < 3 || tris.Length > 3 * BackdropTriangles || verts.Length > 3 * BackdropTriangles) return false;
        for (int i = 0; i < tris.Length; i++) if ((uint)tris[i] >= (uint)verts.Length) return false;
        return IsFlat(verts, tris);
    }

    /// <summary>The rest of <see cref="CoversView"/>, for a mesh <see cref="MayCoverView"/> said yes to.</summary>
    public static bool FlatMeshCoversView(Mesh mesh, in Matrix4x4 model, in Matrix4x4 viewProj)
    {
        ReadOnlySpan<int> tris = mesh.triangles.AsSpan(0, mesh.drawnIndexCount);
        var verts = mesh.vertices;
        if (tris.Length < 3 || verts.Length > 3 * BackdropTriangles) return false;
        Span<Vector2> screen = stackalloc Vector2[verts.Length];
        var toClip = model * viewProj;
        for (int i = 0; i < verts.Length; i++)
        {
            var clip = Vector4.Transform(new Vector4(verts[i], 1f), toClip);
            if (clip.W <= 1e-5f) return false;
            screen[i] = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }
        bool centreCovered = false;
        for (int t = 0; t < tris.Length; t += 3)
        {
            if (!centreCovered) centreCovered = InTriangle(Vector2.Zero, screen[tris[t]], screen[tris[t + 1]], screen[tris[t + 2]]);
            // An edge of the outline is one no other triangle shares.
            for (int e = 0; e < 3; e++)
            {
                int a = tris[t + e], b = tris[t + (e + 1) % 3];
                if (!IsShared(tris, t, a, b) && CrossesView(screen[a], screen[b])) return false;
            }
        }
        return centreCovered;
    }

    private static bool IsFlat(Vector3[] verts, ReadOnlySpan<int> tris)
    {
        var p = verts[tris[0]];
        var n = Vector3.Cross(verts[tris[1]] - p, verts[tris[2]] - p);
        float length = n.Length();
        if (length < 1e-12f) return false;
        n /= length;
        float size = 0f;
        for (int i = 0; i < verts.Length; i++) size = MathF.Max(size, (verts[i] - p).Length());
        for (int i = 0; i < verts.Length; i++)
            if (MathF.Abs(Vector3.Dot(verts[i] - p, n)) > 1e-4f * MathF.Max(size, 1f)) return false;
        return true;
    }

    private static bool IsShared(ReadOnlySpan<int> tris, int self, int a, int b)
    {
        for (int t = 0; t < tris.Length; t += 3)
        {
            if (t == self) continue;
            for (int e = 0; e < 3; e++)
            {
                int c = tris[t + e], d = tris[t + (e + 1) % 3];
                if ((c == a && d == b) || (c == b && d == a)) return true;
            }
        }
        return false;
    }

    /// <summary>Whether the segment from a to b (normalised device coordinates) passes through the view's square.</summary>
    private static bool CrossesView(Vector2 a, Vector2 b)
    {
        // Liang-Barsky: clip the segment's parameter range against the four sides.
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X + 1f, ref t0, ref t1) && Clip(d.X, 1f - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y + 1f, ref t0, ref t1) && Clip(d.Y, 1f - a.Y, ref t0, ref t1);

        static bool Clip(float p, float q, ref float t0, ref float t1)
        {
            if (MathF.Abs(p) < 1e-12f) return q >= 0f;
            float r = q / p;
            if (p < 0f) { if (r > t1) return false; if (r > t0) t0 = r; }
            else { if (r < t0) return false; if (r < t1) t1 = r; }
            return true;
        }
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool negative = d1 < 0f || d2 < 0f || d3 < 0f, positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private void Grow(int x0, int y0, int x1, int y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        _x0 = Math.Min(_x0, x0); _y0 = Math.Min(_y0, y0);
        _x1 = Math.Max(_x1, x1); _y1 = Math.Max(_y1, y1);
    }
}

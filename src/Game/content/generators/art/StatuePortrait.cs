using Chiselwork.Game.Content;

namespace Chiselwork.Game.Content;

/// <summary>
/// A polished statue on its podium, drawn in software onto a rounded tile of the first background's
/// colours: the application's icon. It needs no window or graphics device, so it can be made while
/// the program is built as well as while it runs, and it comes from the same sculpture meshes the
/// levels use.
/// </summary>
public static class StatuePortrait
{
    /// <summary>The sculpture the application's icon shows.</summary>
    public const SculptureId ICON_SCULPTURE = SculptureId.Duck;
    /// <summary>Samples per pixel along each axis: edges are averaged over SUPERSAMPLE squared samples.</summary>
    private const int SUPERSAMPLE = 3;
    private const float YAW_DEGREES = 150f;
    private const float PITCH_DEGREES = 14f;
    /// <summary>Share of the tile the statue and its podium may fill.</summary>
    private const float FILL = 0.76f;
    private const float SPECULAR_POWER = 90f;

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.6f));
    private static readonly Vector3 PodiumColour = new(0.86f, 0.84f, 0.8f);

    /// <summary>The application's icon at a size in pixels (square).</summary>
    public static PixelImage Icon(int size) => Paint(ICON_SCULPTURE, size);

    /// <summary>Paints a sculpture, polished, on a podium over a rounded tile, <paramref name="size"/> pixels square.</summary>
    public static PixelImage Paint(SculptureId id, int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), $"An icon of {size} pixels is too small to show a statue");
        int n = size * SUPERSAMPLE;
        var frame = new Frame(n);
        var statue = SculptureLibrary.Get(id);
        var podium = PodiumUnder(statue.bounds);
        var view = ViewRotation(statue.bounds.center);
        Fit(view, n, out float scale, out var offset, statue, podium);
        Rasterize(frame, statue, view, scale, offset, Vector3.One);
        Rasterize(frame, podium, view, scale, offset, PodiumColour);
        return Resolve(frame, size, n);
    }

    // The sample buffers: depth (nearer is larger), the surface's normal in view space and its colour.
    private sealed class Frame(int n)
    {
        public readonly int m_size = n;
        public readonly float[] m_depth = Filled(n * n, float.NegativeInfinity);
        public readonly Vector3[] m_normal = new Vector3[n * n];
        public readonly Vector3[] m_albedo = new Vector3[n * n];

        private static float[] Filled(int count, float value) { var a = new float[count]; Array.Fill(a, value); return a; }
    }

    private static Mesh PodiumUnder(Bounds statue)
    {
        float radius = MathF.Max(statue.extents.X, statue.extents.Z) * 1.05f + 0.3f;
        const float height = 0.55f;
        return new ShapeBuilder()
            .Cylinder(new Vector3(statue.center.X, statue.min.Y - height * 0.5f, statue.center.Z), radius, height, 64)
            .ToMesh("IconPodium");
    }

    // Model to view space: turned a third towards the viewer and seen a little from above, about the statue's centre.
    private static Matrix4x4 ViewRotation(Vector3 centre) =>
        Matrix4x4.CreateTranslation(-centre)
        * Matrix4x4.CreateRotationY(YAW_DEGREES * MathF.PI / 180f)
        * Matrix4x4.CreateRotationX(PITCH_DEGREES * MathF.PI / 180f);

    // An orthographic fit of every vertex into the tile, a little below its middle as a podium stands.
    private static void Fit(Matrix4x4 view, int n, out float scale, out Vector2 offset, params Mesh[] meshes)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var mesh in meshes)
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, view);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        var extent = max - min;
        scale = FILL * n / MathF.Max(extent.X, extent.Y);
        var centre = (min + max) * 0.5f;
        // Screen samples: x to the right, y downwards.
        offset = new Vector2(n * 0.5f - centre.X * scale, n * 0.53f + centre.Y * scale);
    }

    private static void Rasterize(Frame frame, Mesh mesh, Matrix4x4 view, float scale, Vector2 offset, Vector3 tint)
    {
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var colours = mesh.colors;
        var tris = mesh.triangles;
        int n = frame.m_size;
        var screen = new Vector3[vertices.Length];
        var viewNormals = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], view);
            screen[i] = new Vector3(offset.X + p.X * scale, offset.Y - p.Y * scale, p.Z);
            viewNormals[i] = i < normals.Length ? Vector3.TransformNormal(normals[i], view) : Vector3.UnitZ;
        }
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var pa = screen[a]; var pb = screen[b]; var pc = screen[c];
            float area = Edge(pa, pb, pc);
            if (MathF.Abs(area) < 1e-8f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
            int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
            int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
            var ca = ColourOf(colours, a, tint); var cb = ColourOf(colours, b, tint); var cc = ColourOf(colours, c, tint);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var s = new Vector3(x + 0.5f, y + 0.5f, 0f);
                    float wa = Edge(pb, pc, s) / area, wb = Edge(pc, pa, s) / area, wc = 1f - wa - wb;
                    if (wa < 0f || wb < 0f || wc < 0f) continue;
                    float z = wa * pa.Z + wb * pb.Z + wc * pc.Z;
                    int k = y * n + x;
                    if (z <= frame.m_depth[k]) continue;
                    var normal = wa * viewNormals[a] + wb * viewNormals[b] + wc * viewNormals[c];
                    // Seen from behind (a face turned away that is still the nearest): light its outside.
                    if (normal.Z < 0f) normal.Z = -normal.Z;
                    frame.m_depth[k] = z;
                    frame.m_normal[k] = normal;
                    frame.m_albedo[k] = wa * ca + wb * cb + wc * cc;
                }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector3 ColourOf(Color[] colours, int i, Vector3 tint) =>
        i < colours.Length ? new Vector3(colours[i].r, colours[i].g, colours[i].b) * tint : tint;

    // Lights every sample once, lays the statue over the tile, and averages the samples of each pixel.
    private static PixelImage Resolve(Frame frame, int size, int n)
    {
        var palette = ArtLibrary.PALETTES[0];
        var image = new PixelImage("Icon" + size, size, size);
        float radius = n * 0.2f, half = n * 0.5f;
        float inv = 1f / (SUPERSAMPLE * SUPERSAMPLE);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < SUPERSAMPLE; sy++)
                    for (int sx = 0; sx < SUPERSAMPLE; sx++)
                    {
                        int x = px * SUPERSAMPLE + sx, y = py * SUPERSAMPLE + sy;
                        // The tile: a rounded square with the background's gradient, sky at the top.
                        var d = Vector2.Abs(new Vector2(x + 0.5f - half, y + 0.5f - half)) - new Vector2(half - radius - 1f);
                        float outside = Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
                        if (outside > 0f) continue;
                        var tile = palette.At(1f - (y + 0.5f) / n);
                        var colour = new Vector3(tile.r, tile.g, tile.b);
                        int k = y * n + x;
                        if (!float.IsNegativeInfinity(frame.m_depth[k])) colour = Shade(frame.m_albedo[k], frame.m_normal[k]);
                        sum += new Vector4(colour, 1f);
                    }
                if (sum.W <= 0f) continue;
                // Rows of the picture run from the bottom up; the samples from the top down.
                var rgb = new Vector3(sum.X, sum.Y, sum.Z) / sum.W;
                image[px, size - 1 - py] = new Color(Math.Clamp(rgb.X, 0f, 1f), Math.Clamp(rgb.Y, 0f, 1f), Math.Clamp(rgb.Z, 0f, 1f), sum.W * inv);
            }
        return image;
    }

    // A glossy surface: sky and ground light, a warm sun, a tight highlight and a bright rim, as polishing leaves it.
    private static Vector3 Shade(Vector3 albedo, Vector3 normal)
    {
        var nrm = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitZ;
        var viewDir = Vector3.UnitZ;
        float hemi = nrm.Y * 0.5f + 0.5f;
        var ambient = Vector3.Lerp(new Vector3(0.3f, 0.27f, 0.25f), new Vector3(0.55f, 0.6f, 0.7f), hemi);
        float diffuse = MathF.Max(0f, Vector3.Dot(nrm, LightDirection));
        var halfway = Vector3.Normalize(LightDirection + viewDir);
        float specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(nrm, halfway)), SPECULAR_POWER) * 0.85f;
        float rim = MathF.Pow(1f - MathF.Max(0f, Vector3.Dot(nrm, viewDir)), 3f) * 0.3f;
        return albedo * (ambient + new Vector3(1f, 0.96f, 0.9f) * diffuse * 0.8f) + new Vector3(specular + rim);
    }
}

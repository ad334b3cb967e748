namespace Chiselwork.Game.Content;

/// <summary>
/// The meshes of the player's tools: a chisel with a steel blade and a wooden handle, a hammer with
/// a bevelled steel head on a turned handle, and a soft folded cloth. Built once and shared.
/// </summary>
internal static class ToolMeshes
{
    private static readonly Color LEATHER = new(0.42f, 0.24f, 0.17f);
    private static readonly Color DARK_STEEL = new(0.72f, 0.74f, 0.78f);

    /// <summary>
    /// The chisel's handle, running from the pivot (y = 0) down to -1.7: a turned grip with a steel
    /// ferrule where the blade goes in and a steel striking cap at the end.
    /// </summary>
    public static Mesh ChiselHandle() => new ShapeBuilder()
        .Lathe(Vector3.Zero, new[]
        {
            new Vector2(0.01f, -1.72f), new Vector2(0.17f, -1.7f), new Vector2(0.23f, -1.6f), new Vector2(0.25f, -1.35f),
            new Vector2(0.21f, -0.9f), new Vector2(0.18f, -0.5f), new Vector2(0.2f, -0.32f), new Vector2(0.2f, -0.3f),
        }, 20)
        .ToMesh("ChiselHandle");

    /// <summary>The steel of the chisel: ferrule and end cap (on the handle's axis, y), to be drawn with the blade's material.</summary>
    public static Mesh ChiselFittings() => new ShapeBuilder()
        .Lathe(Vector3.Zero, new[] { new Vector2(0.01f, -1.8f), new Vector2(0.14f, -1.79f), new Vector2(0.19f, -1.74f), new Vector2(0.19f, -1.68f), new Vector2(0.15f, -1.66f) }, 20)
        .Lathe(Vector3.Zero, new[] { new Vector2(0.19f, -0.36f), new Vector2(0.21f, -0.33f), new Vector2(0.21f, -0.08f), new Vector2(0.16f, 0f), new Vector2(0.01f, 0.02f) }, 20)
        .ToMesh("ChiselFittings");

    /// <summary>
    /// The blade along +z from the pivot to <paramref name="length"/>: a square shank, a flat that
    /// widens into a fan, and a ground bevel to the edge. Wide and flat, so it reads edge-on or face-on.
    /// </summary>
    public static Mesh ChiselBlade(float length)
    {
        var builder = new ShapeBuilder()
            .Tint(DARK_STEEL)
            .Chamfered(new Vector3(0f, 0f, length * 0.25f), new Vector3(0.16f, 0.16f, length * 0.5f), 0.03f, Quaternion.Identity)
            .Tint(Color.white);
        // The fan: a convex slab that widens from the shank to the edge and thins to the bevel.
        var fan = new ConvexCell();
        float z0 = length * 0.45f, z1 = length * 0.88f, z2 = length;
        Vector3[] corners =
        {
            new(-0.09f, -0.05f, z0), new(0.09f, -0.05f, z0), new(-0.09f, 0.05f, z0), new(0.09f, 0.05f, z0),
            new(-0.3f, -0.045f, z1), new(0.3f, -0.045f, z1), new(-0.3f, 0.045f, z1), new(0.3f, 0.045f, z1),
            new(-0.32f, -0.01f, z2), new(0.32f, -0.01f, z2), new(-0.32f, 0.012f, z2), new(0.32f, 0.012f, z2),
        };
        fan.m_vertices.AddRange(corners);
        // Faces wound counter-clockwise seen from outside.
        fan.m_faces.Add(new[] { 0, 2, 3, 1 });            // back, at the shank
        fan.m_faces.Add(new[] { 8, 9, 11, 10 });          // the edge
        fan.m_faces.Add(new[] { 2, 6, 7, 3 });            // top flat
        fan.m_faces.Add(new[] { 6, 10, 11, 7 });          // top bevel
        fan.m_faces.Add(new[] { 0, 1, 5, 4 });            // bottom flat
        fan.m_faces.Add(new[] { 4, 5, 9, 8 });            // bottom bevel
        fan.m_faces.Add(new[] { 0, 4, 6, 2 });            // left side
        fan.m_faces.Add(new[] { 4, 8, 10, 6 });
        fan.m_faces.Add(new[] { 1, 3, 7, 5 });            // right side
        fan.m_faces.Add(new[] { 5, 7, 11, 9 });
        return builder.Convex(fan, Vector3.Zero, Quaternion.Identity).ToMesh("ChiselBlade");
    }

    /// <summary>The hammer's handle along y from its grip end (y = -0.4) to the head (y = 3): a leather-wrapped grip and a waisted shaft.</summary>
    public static Mesh HammerHandle() => new ShapeBuilder()
        .Lathe(Vector3.Zero, new[]
        {
            new Vector2(0.01f, -0.42f), new Vector2(0.12f, -0.41f), new Vector2(0.155f, -0.34f), new Vector2(0.15f, -0.22f),
            new Vector2(0.125f, 0.2f), new Vector2(0.105f, 1.4f), new Vector2(0.09f, 2.3f), new Vector2(0.105f, 2.8f), new Vector2(0.11f, 3.0f),
        }, 18)
        .Tint(LEATHER)
        .Lathe(Vector3.Zero, new[] { new Vector2(0.13f, -0.3f), new Vector2(0.15f, -0.26f), new Vector2(0.142f, 0.4f), new Vector2(0.13f, 0.45f) }, 18)
        .ToMesh("HammerHandle");

    /// <summary>
    /// The head across the handle's top, along z: a bevelled steel body, two wider striking faces with
    /// their own chamfers, and a wedge collar where the handle goes through.
    /// </summary>
    public static Mesh HammerHead(float y)
    {
        const float LENGTH = 1.15f, BODY = 0.42f, FACE = 0.5f;
        return new ShapeBuilder()
            .Tint(DARK_STEEL)
            .Chamfered(new Vector3(0f, y, 0f), new Vector3(BODY, BODY, LENGTH), 0.06f, Quaternion.Identity)
            .Chamfered(new Vector3(0f, y - BODY * 0.5f - 0.05f, 0f), new Vector3(0.26f, 0.12f, 0.3f), 0.035f, Quaternion.Identity)
            .Tint(Color.white)
            .Chamfered(new Vector3(0f, y, LENGTH * 0.5f), new Vector3(FACE, FACE, 0.16f), 0.07f, Quaternion.Identity)
            .Chamfered(new Vector3(0f, y, -LENGTH * 0.5f), new Vector3(FACE, FACE, 0.16f), 0.07f, Quaternion.Identity)
            .ToMesh("HammerHead");
    }

    /// <summary>
    /// A folded cloth in its own x-z plane (up is +y): a towel laid flat, its far half turned back over
    /// the near one with a rounded fold, soft ripples all over, and a woven stripe near each end.
    /// </summary>
    public static Mesh Cloth()
    {
        const int COLUMNS = 16, ROWS = 30;
        const float WIDTH = 0.95f, NEAR_LENGTH = 0.72f, FAR_LENGTH = 0.56f, FOLD_RADIUS = 0.05f, THICKNESS = 0.025f;
        float foldLength = MathF.PI * FOLD_RADIUS;
        float total = NEAR_LENGTH + foldLength + FAR_LENGTH;
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var body = new Color(0.36f, 0.55f, 0.82f);
        var stripe = new Color(0.97f, 0.94f, 0.86f);
        for (int side = 0; side < 2; side++)
        {
            for (int r = 0; r <= ROWS; r++)
            {
                float s = total * r / ROWS;
                for (int c = 0; c <= COLUMNS; c++)
                {
                    float u = c / (float)COLUMNS;
                    float x = (u - 0.5f) * WIDTH;
                    // Along the length: flat near half, a half turn about the fold, the far half back on top.
                    Vector3 p;
                    float normalSign;
                    if (s <= NEAR_LENGTH) { p = new Vector3(x, 0f, -NEAR_LENGTH * 0.5f + s); normalSign = 1f; }
                    else if (s <= NEAR_LENGTH + foldLength)
                    {
                        float a = (s - NEAR_LENGTH) / FOLD_RADIUS;
                        p = new Vector3(x, FOLD_RADIUS - MathF.Cos(a) * FOLD_RADIUS, NEAR_LENGTH * 0.5f + MathF.Sin(a) * FOLD_RADIUS);
                        normalSign = MathF.Cos(a);
                    }
                    else { p = new Vector3(x, FOLD_RADIUS * 2f, NEAR_LENGTH * 0.5f - (s - NEAR_LENGTH - foldLength)); normalSign = -1f; }
                    // Ripples, stronger towards the loose edges, and a sag of the loose end.
                    float edge = MathF.Abs(u - 0.5f) * 2f;
                    float ripple = 0.018f * MathF.Sin(u * 11f + s * 7f) + 0.012f * MathF.Sin(u * 23f - s * 13f);
                    p.Y += ripple * (0.4f + edge) + (s > NEAR_LENGTH + foldLength ? 0.03f * MathF.Sin(u * MathF.PI) : 0f);
                    p.X *= 1f + 0.04f * MathF.Sin(s * 9f);
                    // The sheet's two faces, the thickness apart.
                    p.Y += side == 0 ? 0f : -THICKNESS * normalSign;
                    vertices.Add(p);
                    bool striped = (s > 0.06f && s < 0.12f) || (s > total - 0.12f && s < total - 0.06f);
                    float weave = 0.93f + 0.07f * ((c + r) & 1);
                    var colour = striped ? stripe : body;
                    colours.Add(new Color(colour.r * weave, colour.g * weave, colour.b * weave));
                }
            }
        }
        int stride = COLUMNS + 1, sideCount = stride * (ROWS + 1);
        var triangles = new List<int>();
        for (int side = 0; side < 2; side++)
            for (int r = 0; r < ROWS; r++)
                for (int c = 0; c < COLUMNS; c++)
                {
                    int a = side * sideCount + r * stride + c, b = a + 1, d = a + stride, e = d + 1;
                    // The top face winds one way, the underside the other, so both face outwards.
                    if (side == 0) { triangles.Add(a); triangles.Add(d); triangles.Add(b); triangles.Add(b); triangles.Add(d); triangles.Add(e); }
                    else { triangles.Add(a); triangles.Add(b); triangles.Add(d); triangles.Add(b); triangles.Add(e); triangles.Add(d); }
                }
        var mesh = new Mesh("Rag") { vertices = vertices.ToArray() };
        mesh.colors = colours.ToArray();
        mesh.triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }
}

namespace Chiselwork.Game.Content;

/// <summary>A sculpture hidden in a wall: its mesh, standing on its base at the local origin, and a test of which points lie inside it.</summary>
internal sealed record Sculpture(string Name, Mesh Mesh, Func<Vector3, bool> Contains, Color Colour);

/// <summary>The stand-in sculptures of the first levels, made of surfaces of revolution and spheres.</summary>
internal static class Sculptures
{
    // The stand-in shapes are drawn about 5 units tall; they stand this much taller on the podium.
    private const float HEIGHT_SCALE = 1.3f;

    /// <summary>The sculpture stretched upwards by a factor, its inside test to match.</summary>
    private static Sculpture Taller(Sculpture s, float factor)
    {
        var v = s.Mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y *= factor;
        s.Mesh.vertices = v;
        s.Mesh.RecalculateNormals();
        var inside = s.Contains;
        return s with { Contains = p => inside(new Vector3(p.X, p.Y / factor, p.Z)) };
    }

    public static Sculpture Vase() => Taller(VaseShape(), HEIGHT_SCALE);
    public static Sculpture Bear() => Taller(BearShape(), HEIGHT_SCALE);
    public static Sculpture Pawn() => Taller(PawnShape(), HEIGHT_SCALE);

    private static Sculpture VaseShape()
    {
        var profile = new List<Vector2>();
        // Radius as a function of height: a foot, a round belly, a narrow neck and a lip.
        float Radius(float y) => y switch
        {
            < 0.3f => 0.95f,
            < 0.6f => 0.65f,
            < 3.6f => 0.65f + 0.5f * MathF.Sin((y - 0.6f) / 3.0f * MathF.PI),
            < 5.0f => 0.5f - 0.1f * MathF.Sin((y - 3.6f) / 1.4f * MathF.PI),
            _ => 0.75f,
        };
        for (float y = 0f; y <= 5.3f; y += 0.1f) profile.Add(new Vector2(Radius(y), y));
        profile.Add(new Vector2(0.5f, 5.35f));
        profile.Add(new Vector2(0.01f, 5.35f));
        profile.Insert(0, new Vector2(0.01f, 0f));
        var mesh = new ShapeBuilder().Lathe(Vector3.Zero, profile, 32).ToMesh("Vase");
        return new Sculpture("Vase", mesh, p => p.Y is >= 0f and <= 5.3f && new Vector2(p.X, p.Z).Length() < Radius(p.Y), new Color(0.93f, 0.91f, 0.87f));
    }

    private static Sculpture BearShape()
    {
        var parts = new (Vector3 c, Vector3 r)[]
        {
            (new Vector3(0f, 1.5f, 0f), new Vector3(1.3f, 1.5f, 1.0f)),        // body
            (new Vector3(0f, 3.65f, 0f), new Vector3(0.95f, 0.9f, 0.85f)),     // head
            (new Vector3(-0.72f, 4.45f, 0f), new Vector3(0.36f, 0.36f, 0.28f)), // ears
            (new Vector3(0.72f, 4.45f, 0f), new Vector3(0.36f, 0.36f, 0.28f)),
            (new Vector3(0f, 3.45f, -0.72f), new Vector3(0.4f, 0.3f, 0.32f)),  // snout
            (new Vector3(-1.2f, 2.0f, -0.1f), new Vector3(0.42f, 0.72f, 0.42f)), // arms
            (new Vector3(1.2f, 2.0f, -0.1f), new Vector3(0.42f, 0.72f, 0.42f)),
            (new Vector3(-0.6f, 0.35f, -0.3f), new Vector3(0.48f, 0.38f, 0.5f)),  // feet
            (new Vector3(0.6f, 0.35f, -0.3f), new Vector3(0.48f, 0.38f, 0.5f)),
        };
        var builder = new ShapeBuilder();
        foreach (var (c, r) in parts) builder.Sphere(c, r, 20, 12);
        bool Contains(Vector3 p)
        {
            foreach (var (c, r) in parts)
                if (((p - c) / r).LengthSquared() < 1f) return true;
            return false;
        }
        return new Sculpture("Bear", builder.ToMesh("Bear"), Contains, new Color(0.36f, 0.72f, 0.3f));
    }

    private static Sculpture PawnShape()
    {
        float Radius(float y) => y switch
        {
            < 0.4f => 1.1f,
            < 0.7f => 0.98f,
            < 1.0f => 0.9f,
            < 3.2f => 0.9f - 0.45f * (y - 1.0f) / 2.2f,
            < 3.45f => 0.85f,
            < 3.6f => 0.5f,
            < 5.2f => MathF.Sqrt(MathF.Max(0f, 0.8f * 0.8f - (y - 4.4f) * (y - 4.4f))) + 0.001f,
            _ => 0f,
        };
        var profile = new List<Vector2> { new(0.01f, 0f) };
        for (float y = 0f; y <= 5.2f; y += 0.05f) profile.Add(new Vector2(MathF.Max(0.01f, Radius(y)), y));
        profile.Add(new Vector2(0.01f, 5.2f));
        var mesh = new ShapeBuilder().Lathe(Vector3.Zero, profile, 32).ToMesh("Pawn");
        return new Sculpture("Pawn", mesh, p => p.Y is >= 0f and <= 5.2f && new Vector2(p.X, p.Z).Length() < Radius(p.Y), new Color(0.78f, 0.46f, 0.3f));
    }
}

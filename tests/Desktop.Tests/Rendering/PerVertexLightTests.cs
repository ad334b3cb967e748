using Chiselwork.Desktop.Rendering;
using Chiselwork.Desktop.Scenes;

namespace Chiselwork.Desktop.Tests;

/// <summary>
/// Glossy flat faces small on screen are lit per vertex: within the span the renderer allows, the
/// light interpolated from a triangle's corners stays within a level of the light worked out at
/// each point of it, for every smoothness lit per pixel by its look, any light and any view. The
/// lighting below is the lit program's, term for term (ambient, direct, highlight, rim).
/// </summary>
public class PerVertexLightTests
{
    private const float Level = 1f / 255f;

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.45f)]
    [InlineData(0.6f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void Within_the_allowed_span_per_vertex_light_is_within_a_level_of_per_pixel_light(float smoothness)
    {
        var rng = new Random(11);
        float worst = 0f; string worstCase = "";
        for (int trial = 0; trial < 4000; trial++)
        {
            var lightColor = new Vector3(0.6f + 0.6f * rng.NextSingle());
            float light = lightColor.X;
            var rimLight = SceneRenderer.SkyAmbient + 0.25f * lightColor;
            var rule = new PerVertexLight(smoothness, light, MathF.Max(rimLight.X, MathF.Max(rimLight.Y, rimLight.Z)));
            var lightDir = Vector3.Normalize(RandomUnit(rng) - new Vector3(0f, 0.5f, 0f));

            // A triangle whose longest edge spans exactly the allowed angle from its nearest point,
            // turned anywhere towards the camera, glancing views included.
            var n = RandomUnit(rng);
            var toCamera = Vector3.Normalize(n + RandomUnit(rng) * (0.2f + 4f * rng.NextSingle()));
            if (Vector3.Dot(toCamera, n) < 0.02f) continue;
            float distance = 1f + 30f * rng.NextSingle();
            float halfway = (toCamera - lightDir).Length();
            float edge = LongestAllowed(rule, distance, halfway);
            if (edge <= 0f) continue;
            var (u, w) = Basis(n);
            // Any shape, scaled so that its longest edge is the one allowed.
            var a = Vector3.Zero;
            var b = u;
            var c = u * (rng.NextSingle() * 2f - 0.5f) + w * (0.05f + rng.NextSingle());
            float longest = MathF.Max((b - a).Length(), MathF.Max((c - a).Length(), (c - b).Length()));
            b *= edge / longest;
            c *= edge / longest;
            var camera = a + toCamera * (distance + edge);
            var ca = Light(a, n, camera, lightDir, lightColor, smoothness);
            var cb = Light(b, n, camera, lightDir, lightColor, smoothness);
            var cc = Light(c, n, camera, lightDir, lightColor, smoothness);
            for (int s = 0; s < 12; s++)
            {
                float x = rng.NextSingle(), y = rng.NextSingle();
                if (x + y > 1f) (x, y) = (1f - x, 1f - y);
                var p = a + (b - a) * x + (c - a) * y;
                var interpolated = ca + (cb - ca) * x + (cc - ca) * y;
                var exact = Light(p, n, camera, lightDir, lightColor, smoothness);
                float e = (float)(interpolated - exact).MaxAbs();
                if (e > worst) { worst = e; worstCase = $"|l+v| {(Vector3.Normalize(camera - a) - lightDir).Length():F3} n.l {Vector3.Dot(n, -lightDir):F3} n.v {Vector3.Dot(n, toCamera):F3}"; }
            }
        }
        Assert.True(worst <= Level, $"smoothness {smoothness}: per-vertex light strays {worst * 255f:F2} levels where {worstCase}");
    }

    [Fact]
    public void Smoother_surfaces_and_light_against_the_view_allow_smaller_spans()
    {
        float previous = float.PositiveInfinity;
        foreach (float s in new[] { 0.3f, 0.5f, 0.7f, 1f })
        {
            float edge = LongestAllowed(new PerVertexLight(s, 1f, 0.75f), 20f, 1.6f);
            Assert.True(edge < previous, $"smoothness {s} allows {edge}, no less than {previous}");
            previous = edge;
        }
        var rule = new PerVertexLight(0.3f, 1f, 0.75f);
        Assert.True(LongestAllowed(rule, 20f, 0.3f) < LongestAllowed(rule, 20f, 1.6f));
        Assert.False(rule.Allows(0.01f, 20f, 0.04f));
        Assert.False(rule.Allows(0.01f, 0f, 1.6f));
        // A box of 0.45 seen from 20 units (as in the render bench) is lit per vertex; from 4 it is not.
        float diagonal = 0.45f * MathF.Sqrt(3f);
        Assert.True(rule.Allows(diagonal, 20f - diagonal / 2f, 1.6f));
        Assert.False(rule.Allows(diagonal, 4f - diagonal / 2f, 1.6f));
    }

    /// <summary>The longest triangle edge the rule lets be lit per vertex at that distance (0 for none).</summary>
    private static float LongestAllowed(PerVertexLight rule, float distance, float halfway)
    {
        float lo = 0f, hi = distance;
        if (!rule.Allows(1e-6f, distance, halfway)) return 0f;
        for (int i = 0; i < 40; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (rule.Allows(mid, distance, halfway)) lo = mid; else hi = mid;
        }
        return lo;
    }

    [Fact]
    public void Only_a_mesh_whose_normals_are_its_faces_counts_as_flat_shaded()
    {
        using var cache = new MeshCache(new NoGpuUploader());
        Assert.True(cache.Get(TestMeshes.Cube([]))!.Faces!.FlatShaded);
        // The same cube with its corners' normals pointing out of the corners: flat faces, smooth light.
        var smooth = TestMeshes.Cube([]);
        var normals = smooth.vertices.Select(Vector3.Normalize).ToArray();
        smooth.normals = normals;
        var faces = cache.Get(smooth)!.Faces;
        Assert.NotNull(faces);
        Assert.False(faces!.FlatShaded);
    }

    /// <summary>
    /// The lit program's light of a white, non-metal surface, shadows aside; in double precision, so
    /// that the sharpest highlight's own rounding (a power of 2,048) is not taken for the error.
    /// </summary>
    private static D3 Light(Vector3 point, Vector3 normal, Vector3 eye, Vector3 lightDir, Vector3 lightColour, float smoothness)
    {
        var (shininess, strength, rimStrength) = LitProgram.HighlightOf(smoothness);
        D3 p = point, n = normal, lightColor = lightColour, sky = SceneRenderer.SkyAmbient, ground = SceneRenderer.GroundAmbient;
        var v = ((D3)eye - p).Normalized();
        var l = -(D3)lightDir;
        double ndl = Math.Max(n.Dot(l), 0);
        double up = n.Y * 0.5 + 0.5;
        var ambient = ground * (1 - up) + sky * up;
        var direct = lightColor * ndl;
        var h = (l + v).Normalized();
        double spot = Math.Pow(Math.Max(n.Dot(h), 0), shininess) * strength;
        var highlight = lightColor * (spot * ndl);
        double f = 1 - Math.Max(n.Dot(v), 0);
        var rim = (sky + lightColor * 0.25) * (Math.Pow(f, 5) * rimStrength);
        return ambient + direct + highlight + rim;
    }

    private readonly record struct D3(double X, double Y, double Z)
    {
        public static implicit operator D3(Vector3 v) => new(v.X, v.Y, v.Z);
        public static D3 operator +(D3 a, D3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static D3 operator -(D3 a) => new(-a.X, -a.Y, -a.Z);
        public static D3 operator *(D3 a, double k) => new(a.X * k, a.Y * k, a.Z * k);
        public double Dot(D3 b) => X * b.X + Y * b.Y + Z * b.Z;
        public D3 Normalized() => this * (1 / Math.Sqrt(Dot(this)));
        public double MaxAbs() => Math.Max(Math.Abs(X), Math.Max(Math.Abs(Y), Math.Abs(Z)));
    }

    private static Vector3 RandomUnit(Random rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f, rng.NextSingle() * 2f - 1f);
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }

    private static (Vector3, Vector3) Basis(Vector3 n)
    {
        var u = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        return (u, Vector3.Cross(n, u));
    }
}

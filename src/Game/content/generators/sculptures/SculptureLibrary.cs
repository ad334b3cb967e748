using System.Threading;
using System.Threading.Tasks;

namespace Chiselwork.Game.Content;

/// <summary>
/// The sculpture meshes, each polygonized once on first use and shared afterwards. Generation is
/// deterministic: the same shape always gives the same mesh, whatever the thread count.
/// </summary>
public static class SculptureLibrary
{
    /// <summary>The grid is sized for about this many triangles.</summary>
    public const int TARGET_TRIANGLES = 11000;
    public const int MIN_TRIANGLES = 5000;
    public const int MAX_TRIANGLES = 20000;
    private const float SCAN_STEP = 0.2f;
    private const float TRIANGLES_PER_AREA = 2.3f;

    private static readonly SculptureId[] s_all = (SculptureId[])Enum.GetValues(typeof(SculptureId));
    private static readonly Lazy<SdfNode>[] s_shapes = new Lazy<SdfNode>[s_all.Length];
    private static readonly Lazy<Mesh>[] s_meshes = new Lazy<Mesh>[s_all.Length];
    private static readonly Lazy<Mesh>[] s_veils = new Lazy<Mesh>[s_all.Length];

    /// <summary>How far the dust veil stands off the surface.</summary>
    public const float VEIL_OFFSET = 0.015f;
    /// <summary>The colour of the dust on an unpolished sculpture (fades to clear as it is polished).</summary>
    public static readonly Color DUST_COLOUR = new(0.86f, 0.82f, 0.76f, 0.85f);

    static SculptureLibrary()
    {
        for (int i = 0; i < s_all.Length; i++)
        {
            var id = s_all[i];
            s_shapes[i] = new Lazy<SdfNode>(() => SculptureShapes.Build(id), LazyThreadSafetyMode.ExecutionAndPublication);
            s_meshes[i] = new Lazy<Mesh>(() => Generate(id), LazyThreadSafetyMode.ExecutionAndPublication);
            s_veils[i] = new Lazy<Mesh>(() => BuildVeil(Get(id)), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    public static IReadOnlyList<SculptureId> All => s_all;

    /// <summary>The shared mesh of a sculpture (built on the first call).</summary>
    public static Mesh Get(SculptureId id) => s_meshes[(int)id].Value;

    /// <summary>The sculpture's shape, for inside tests (which wall chunks it fills).</summary>
    public static SdfNode Shape(SculptureId id) => s_shapes[(int)id].Value;

    /// <summary>
    /// A thin shell just outside the sculpture, for the dust that covers it until it is polished:
    /// the same triangles with every vertex pushed out along its normal.
    /// </summary>
    public static Mesh Veil(SculptureId id) => s_veils[(int)id].Value;

    /// <summary>A fresh matte material for a sculpture; polishing raises its "_Smoothness" towards 1.</summary>
    public static Material CreateMaterial(SculptureId id)
    {
        // The vertex colours carry the paint; the material only lights it.
        var material = new Material(ShaderKind.Lit, id + "Statue") { color = Color.white };
        material.SetFloat(Material.SmoothnessProperty, 0f);
        material.SetFloat(Material.MetallicProperty, 0f);
        return material;
    }

    /// <summary>A fresh dust material for a sculpture's veil; its colour fades to clear as it is polished.</summary>
    public static Material CreateVeilMaterial(SculptureId id)
    {
        var material = new Material(ShaderKind.LitTransparent, id + "Dust") { color = DUST_COLOUR, renderQueue = Material.TransparentQueue };
        material.SetFloat(Material.SmoothnessProperty, 0f);
        return material;
    }

    /// <summary>Builds every mesh now, in parallel, so that no level waits for one later.</summary>
    public static void Prewarm() => Parallel.For(0, s_all.Length, i => { _ = s_meshes[i].Value; _ = s_veils[i].Value; });

    private static Mesh BuildVeil(Mesh surface)
    {
        var v = surface.vertices; var n = surface.normals;
        var shell = new Vector3[v.Length];
        var colours = new Color[v.Length];
        for (int i = 0; i < v.Length; i++) { shell[i] = v[i] + n[i] * VEIL_OFFSET; colours[i] = Color.white; }
        var mesh = new Mesh(surface.name + "Veil") { vertices = shell };
        mesh.normals = (Vector3[])n.Clone();
        mesh.colors = colours;
        mesh.triangles = (int[])surface.triangles.Clone();
        return mesh;
    }

    /// <summary>Polygonizes a sculpture afresh, without the cache.</summary>
    public static Mesh Generate(SculptureId id)
    {
        var shape = Shape(id);
        FindExtent(shape, out var min, out var max, out float area);
        // Marching cubes gives about TRIANGLES_PER_AREA triangles per square cell of surface.
        float cell = MathF.Sqrt(TRIANGLES_PER_AREA * area / TARGET_TRIANGLES);
        var mesh = MarchingCubes.Polygonize(shape, min, max, cell, id.ToString());
        int tris = mesh.triangleCount;
        if (tris < MIN_TRIANGLES * 1.2f || tris > MAX_TRIANGLES * 0.85f)
        {
            cell *= MathF.Sqrt(tris / (float)TARGET_TRIANGLES);
            mesh = MarchingCubes.Polygonize(shape, min, max, cell, id.ToString());
        }
        return mesh;
    }

    /// <summary>
    /// The box that holds the shape, found on a coarse grid and padded by two scan steps, and an
    /// estimate of its surface area from the samples near the surface.
    /// </summary>
    private static void FindExtent(SdfNode shape, out Vector3 min, out Vector3 max, out float area)
    {
        var lo = new Vector3(-5f, -1f, -5f);
        var hi = new Vector3(5f, 8f, 5f);
        int nx = (int)((hi.X - lo.X) / SCAN_STEP), ny = (int)((hi.Y - lo.Y) / SCAN_STEP), nz = (int)((hi.Z - lo.Z) / SCAN_STEP);
        var sliceMin = new Vector3[nz + 1];
        var sliceMax = new Vector3[nz + 1];
        var sliceNear = new int[nz + 1];
        Parallel.For(0, nz + 1, z =>
        {
            var mn = new Vector3(float.MaxValue);
            var mx = new Vector3(float.MinValue);
            int near = 0;
            for (int y = 0; y <= ny; y++)
                for (int x = 0; x <= nx; x++)
                {
                    var p = lo + new Vector3(x, y, z) * SCAN_STEP;
                    float d = shape.Distance(p);
                    if (MathF.Abs(d) < SCAN_STEP * 0.5f) near++;
                    if (d > SCAN_STEP) continue;
                    mn = Vector3.Min(mn, p);
                    mx = Vector3.Max(mx, p);
                }
            sliceMin[z] = mn; sliceMax[z] = mx; sliceNear[z] = near;
        });
        var found = new Vector3(float.MaxValue);
        var foundMax = new Vector3(float.MinValue);
        int nearTotal = 0;
        for (int z = 0; z <= nz; z++) { found = Vector3.Min(found, sliceMin[z]); foundMax = Vector3.Max(foundMax, sliceMax[z]); nearTotal += sliceNear[z]; }
        if (found.X > foundMax.X) throw new InvalidOperationException("The sculpture's shape is empty");
        min = found - new Vector3(2f * SCAN_STEP);
        max = foundMax + new Vector3(2f * SCAN_STEP);
        area = nearTotal * SCAN_STEP * SCAN_STEP;
    }
}

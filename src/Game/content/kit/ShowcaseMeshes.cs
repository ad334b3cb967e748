/*
 * Holds three meshes, each polygonized from a distance field on first access and then shared, so a
 * change made to one shows wherever it is used.
 */
namespace Chiselwork.Game.Content;

/// <summary>The few simple shapes the kit showcase moves about, polygonized once and shared.</summary>
internal static class ShowcaseMeshes
{
    /// <summary>
    /// The sampled box reaches 0.1 beyond the radius of 0.5, so the surface closes inside it.
    /// </summary>
    private static readonly Lazy<Mesh> s_ball = new(() =>
        MarchingCubes.Polygonize(Sdf.Sphere(0.5f), new Vector3(-0.6f), new Vector3(0.6f), 0.08f, "Showcase ball"));

    private static readonly Lazy<Mesh> s_coin = new(() =>
        MarchingCubes.Polygonize(Sdf.Cylinder(0.3f, 0.05f).Rotate(90f, 0f, 0f), new Vector3(-0.4f), new Vector3(0.4f), 0.04f, "Showcase coin"));

    private static readonly Lazy<Mesh> s_block = new(() =>
        MarchingCubes.Polygonize(Sdf.RoundBox(0.4f, 0.4f, 0.4f, 0.08f), new Vector3(-0.5f), new Vector3(0.5f), 0.07f, "Showcase block"));

    public static Mesh Ball => s_ball.Value;
    public static Mesh Coin => s_coin.Value;
    public static Mesh Block => s_block.Value;
}

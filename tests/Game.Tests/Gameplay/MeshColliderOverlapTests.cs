/*
 * Checks that the overlap test honours a convex mesh collider and passes over a non-convex one
 * with a warning. Both cases use the same two overlapping shapes, so the convex flag alone decides
 * the result.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVCore.Extensions;

namespace Chiselwork.Game.Tests.Gameplay;

public class MeshColliderOverlapTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each one has its own host and
    /// disposes it afterwards.
    /// </summary>
    private readonly EngineHost _host = TestHost.Create();
    public void Dispose() => _host.Dispose();

    // A closed unit cube of 8 corners and 12 triangles.
    private static Mesh Cube()
    {
        var mesh = new Mesh("cube");
        var v = new List<Vector3>();
        // The three low bits of i choose the sides of x, y and z: i = 5 is binary 101, which gives
        // (0.5, -0.5, 0.5).
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        mesh.vertices = v.ToArray();
        mesh.triangles = new[]
        {
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4,
            2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5,
        };
        return mesh;
    }

    [Theory]
    [InlineData("a convex mesh collider is tested like any other", true, true)]
    [InlineData("a triangle mesh collider is skipped with a warning", false, false)]
    public void A_box_overlapping_a_mesh_collider(string because, bool convex, bool expected)
    {
        var log = TestHost.CaptureLog();
        var target = new SceneObject("target");
        target.AddComponent<BoxCollider>().size = Vector3.One;
        var other = new SceneObject("rock");
        // The unit box spans -0.5 to 0.5 on x and the rock 0 to 1, so they share half a unit.
        other.transform.position = new Vector3(0.5f, 0f, 0f);
        var mesh = other.AddComponent<MeshCollider>();
        mesh.sharedMesh = Cube();
        mesh.convex = convex;
        _host.Frame();

        // For the non-convex case false means skipped, not apart: the shapes still overlap, which
        // is why the warning is checked as well.
        Assert.True(expected == CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, new List<SceneObject> { other }, 5f), because);
        bool warned = log.Exists(l => l.text.Contains("Overlapping will happen. rock needs a convex mesh collider"));
        Assert.Equal(!convex, warned);
    }
}

/*
 * Checks the questions a game can put to the physics world directly: ray casts, penetration
 * between two colliders, and layer names with their masks. Box places unit boxes on a chosen
 * layer, and the expected distances follow from a box's near face lying half a unit before its
 * centre. Most tests query without running a frame, so they also require new objects and changes
 * to be visible to queries at once.
 */
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests;

public class QueryTests
{
    private static EngineHost NewHost() => new(new EngineHostOptions { LogToConsole = false });

    private static Collider Box(string name, Vector3 position, int layer = 0)
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.position = position;
        return so.AddComponent<BoxCollider>();
    }

    [Fact]
    public void Ray_cast_hits_only_the_masked_layer_and_reports_the_nearest_hit()
    {
        using var host = NewHost();
        Layers.Define(8, "Object");
        Box("wall", new Vector3(0, 0, 2));
        Box("far", new Vector3(0, 0, 8), Layers.NameToLayer("Object"));
        var near = Box("near", new Vector3(0, 0, 5), Layers.NameToLayer("Object"));

        // The direction has length 3, yet the distance must come out as 4.5, the near face of the
        // box at z = 5: distances are in world units, not multiples of the direction. The mask
        // lets the ray pass the wall at z = 2.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit, Physics.Infinity, LayerMask.GetMask("Object")));
        Assert.Same(near, hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
        Assert.Equal(-1f, hit.normal.Z, 3);
        Assert.Same(near.transform, hit.transform);
        // Box adds a collider and no Body, so there is no body to report.
        Assert.Null(hit.body);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("wall", hit.collider.name);
        // A limit of 4 stops the ray short of the face at 4.5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f, LayerMask.GetMask("Object")));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void Ray_cast_all_returns_each_collider_once_nearest_first()
    {
        using var host = NewHost();
        // Created out of order, so the sorted result must come from distance and not from
        // creation.
        Box("c", new Vector3(0, 0, 9));
        Box("a", new Vector3(0, 0, 3));
        Box("b", new Vector3(0, 0, 6));
        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 20f);
        Assert.Equal(new[] { "a", "b", "c" }, hits.Select(h => h.collider.name));
        // The nearest face is at z = 2.5, beyond the limit of 2; a miss gives an empty result
        // rather than null.
        Assert.Empty(Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ), 2f));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("inside")]
    [InlineData("zero direction")]
    public void Ray_cast_misses(string why)
    {
        using var host = NewHost();
        var box = Box("box", new Vector3(0, 0, 3));
        var origin = Vector3.Zero;
        var dir = Vector3.UnitZ;
        switch (why)
        {
            case "disabled": box.enabled = false; break;
            case "inactive": box.sceneObject.SetActive(false); break;
            // A ray that starts within the box must not report it.
            case "inside": origin = new Vector3(0, 0, 3); break;
            // A direction of zero length is a miss, not an exception.
            default: dir = Vector3.Zero; break;
        }
        Assert.False(Physics.Raycast(origin, dir, out _, 100f, ~0));
    }

    [Fact]
    public void Ray_cast_sees_a_static_collider_moved_this_frame_and_its_scale()
    {
        using var host = NewHost();
        var box = Box("box", new Vector3(0, 0, 3));
        host.Frame();
        // No frame runs between this move and the cast, so the query itself has to pick up the new
        // position and scale. A scale of 4 puts the near face at 10 - 2 = 8.
        box.transform.position = new Vector3(0, 0, 10);
        box.transform.localScale = new Vector3(1, 1, 4);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(8f, hit.distance, 3);
    }

    [Fact]
    public void Ray_cast_hits_a_mesh_collider_with_the_triangle_facing_the_ray()
    {
        using var host = NewHost();
        var so = new SceneObject("model");
        so.transform.position = new Vector3(0, 0, 5);
        var mesh = new Mesh("quad")
        {
            vertices = new[] { new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0) },
            triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        so.AddComponent<MeshCollider>().sharedMesh = mesh;
        Assert.True(Physics.Raycast(new Vector3(0.5f, 0.2f, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(5f, hit.distance, 3);
        Assert.True(hit.normal.Z < -0.99f, $"normal {hit.normal}");
        Assert.InRange(hit.triangleIndex, 0, 1);
        // Faces are one-sided, on the side their normals (as the mesh computes them) point to.
        mesh.RecalculateNormals();
        Assert.True(mesh.normals[0].Z < -0.99f);
        Assert.False(Physics.Raycast(new Vector3(0.5f, 0.2f, 10), -Vector3.UnitZ, out _));
    }

    [Fact]
    public void Convex_collider_from_a_mesh_takes_the_hull_and_the_scale()
    {
        using var host = NewHost();
        var so = new SceneObject("piece");
        so.transform.position = new Vector3(0, 0, 5);
        so.transform.localScale = new Vector3(2, 2, 2);
        var tetra = new Mesh("tetra")
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0, 0.5f, -0.5f), new Vector3(0, 0, 0.5f) },
            triangles = new[] { 0, 1, 2, 0, 1, 3, 1, 2, 3, 2, 0, 3 },
        };
        so.AddComponent<ConvexCollider>().mesh = tetra;
        Assert.True(Physics.Raycast(new Vector3(0, -0.2f, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4f, hit.distance, 2); // the back face at z = -0.5 scaled by 2
    }

    [Fact]
    public void Penetration_of_two_overlapping_boxes()
    {
        using var host = NewHost();
        // The boxes stand 100 apart, so an overlap can be found only if the poses passed to
        // ComputePenetration replace the transforms' own positions.
        var a = Box("a", new Vector3(50, 0, 0));
        var b = Box("b", new Vector3(-50, 0, 0));
        Assert.True(Physics.ComputePenetration(a, new Vector3(0.8f, 0.1f, 0), Quaternion.Identity, b, Vector3.Zero, Quaternion.Identity,
            out var dir, out float dist));
        // The unit boxes overlap by 1 - 0.8 = 0.2 in x and 1 - 0.1 = 0.9 in y. The smaller is
        // reported, and the direction, +x, is the way to move a out of b.
        Assert.Equal(0.2f, dist, 3);
        Assert.Equal(1f, dir.X, 3);
        Assert.False(Physics.ComputePenetration(a, new Vector3(1.2f, 0, 0), Quaternion.Identity, b, Vector3.Zero, Quaternion.Identity, out _, out _));
        // Scale of the transform applies: b twice as wide now overlaps a at 1.2.
        b.transform.localScale = new Vector3(2, 1, 1);
        Assert.True(Physics.ComputePenetration(a, new Vector3(1.2f, 0, 0), Quaternion.Identity, b, Vector3.Zero, Quaternion.Identity, out _, out dist));
        // Half widths of 0.5 and 1 add up to 1.5, and 1.5 - 1.2 = 0.3.
        Assert.Equal(0.3f, dist, 3);
    }

    [Fact]
    public void Layers_and_masks_by_name()
    {
        using var host = NewHost();
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("Object"));
        Assert.True(Layers.Define(9, "Object"));
        // A name already in use is refused even for a free number, and 32 below is refused because
        // a 32-bit mask has bits 0 to 31.
        Assert.False(Layers.Define(10, "Object"));
        Assert.False(Layers.Define(32, "Podium"));
        Assert.Equal("Object", Layers.LayerToName(9));
        // Bits 9 and 0 together make 513. An unknown name adds no bit, so a mask of unknown names
        // is 0.
        Assert.Equal((1 << 9) | 1, LayerMask.GetMask("Object", "Default"));
        Assert.Equal(0, LayerMask.GetMask("Nope"));
        // Creating a host clears the names defined earlier, even while the first host is still
        // alive, so layers have to be defined after the host.
        using var again = NewHost();
        Assert.Equal(-1, Layers.NameToLayer("Object"));
    }
}

/*
 * Checks the pose arithmetic of a scene object's transform: Euler angles, world and local values
 * through a parent, look-at, sibling order and conversions between spaces. The tests set values on
 * freshly made objects and read them back at once, without running a frame. Vectors are compared
 * through Near, which allows for rounding; names, indexes and error counts are compared exactly.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets its own host,
    /// built before its first SceneObject and disposed afterwards.
    /// </summary>
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });
    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, -205.931f, 0f)]
    [InlineData(-30f, 0f, 0f)]
    [InlineData(0f, 0f, 359f)]
    public void Euler_angles_round_trip_and_read_back_in_0_to_360(float x, float y, float z)
    {
        var t = new SceneObject("e").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var back = t.eulerAngles;
        // -205.931 must come back as 154.069. The upper bound sits just under 360, so a full turn
        // has to read as 0.
        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f - 1e-4f);
        // Several Euler triples give one rotation, so the angle between the rotations is compared,
        // not the numbers.
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(back)) < 0.01f, $"{back}");
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw right turns forward to +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // pitch down turns forward to -y
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Forward_follows_the_rotation(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject("f").transform;
        t.rotation = Rotation.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Fact]
    public void World_values_compose_through_parents_and_survive_reparenting()
    {
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(1, 2, 3);
        parent.rotation = Rotation.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);
        // Scale first, then rotation, then position: (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0),
        // then (3, 2, 3).
        Near(new Vector3(3, 2, 3), child.position);            // local +z is world +x, scaled by 2
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        Near(child.position, parent.TransformPoint(new Vector3(0, 0, 1)));
        var before = child.position;
        child.SetParent(null, worldPositionStays: true);
        Near(before, child.position);
        // Keeping the world pose folds the parent's scale into the child: 1 * 2 = 2.
        Near(new Vector3(2, 2, 2), child.localScale);
        child.SetParent(parent, worldPositionStays: false);
        Near(before, child.localPosition); // local placement kept, so the world position moves
        Assert.Equal(parent, child.parent);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var t = new SceneObject("l").transform;
        t.position = new Vector3(0, 2.5f, -9f);
        t.LookAt(new Vector3(0, 2, 11));
        Near(Vector3.Normalize(new Vector3(0, -0.5f, 20f)), t.forward);
        // Forward alone would let the object roll about its line of sight; up has to stay near +y.
        Assert.True(t.up.Y > 0.99f);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_a_cycle_is_refused()
    {
        var root = new SceneObject("root").transform;
        var a = new SceneObject("a", root).transform;
        var b = new SceneObject("b", root).transform;
        var c = new SceneObject("c", root).transform;
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, root.Select(t => t.name));
        // An index past the end is clamped to the last place, here 2.
        a.SetSiblingIndex(99);
        Assert.Equal(new[] { "c", "b", "a" }, root.Select(t => t.name));
        Assert.Equal(2, a.GetSiblingIndex());
        // The count may already hold earlier errors, so the refusal is measured as one more than
        // this value.
        int errors = Log.ErrorCount;
        root.SetParent(a);
        Assert.Null(root.parent);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void Direction_conversions_ignore_position_and_scale()
    {
        var t = new SceneObject("d").transform;
        t.position = new Vector3(5, 5, 5);
        t.localScale = new Vector3(3, 3, 3);
        t.rotation = Rotation.Euler(0, 90, 0);
        Near(new Vector3(1, 0, 0), t.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, t.InverseTransformDirection(new Vector3(1, 0, 0)));
        // Unlike a direction, a vector takes the scale: length 1 becomes 3.
        Near(new Vector3(3, 0, 0), t.TransformVector(Vector3.UnitZ));
    }
}

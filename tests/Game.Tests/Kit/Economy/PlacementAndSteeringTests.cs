/*
 * Checks object placement, random points, drag steering, touch events and the saved index of a
 * list accessor, all on a live engine host. Each case gets its own host, which Dispose ends. Scene
 * objects are built in the test, then frames are run so that the engine takes them in before
 * anything is measured. Pointer input is fed by hand and takes effect on the frames that follow.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVCore.Extensions;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit.Economy;

public class PlacementAndSteeringTests : IDisposable
{
    private readonly EngineHost _host = KitHost.Boot();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes an object with a unit cube collider, reaching 0.5 to each side of its position, or a
    /// bare one if collider is false.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, bool collider = true)
    {
        var so = new SceneObject(name);
        so.transform.position = at;
        if (collider) so.AddComponent<BoxCollider>().size = Vector3.One;
        return so;
    }

    /// <summary>
    /// With cubes one unit wide, an offset of 0.5 overlaps and 1.5 leaves a gap of 0.5. The
    /// distance limit is strict: at offset 0.5 a limit of 5 finds the overlap, while limits of 0.5
    /// and 0.4 pass the neighbour over.
    /// </summary>
    [Theory]
    [InlineData("overlapping neighbour", 0.5f, 5f, true)]
    [InlineData("touching gap", 1.5f, 5f, false)]
    [InlineData("overlapping but exactly at the test distance is skipped", 0.5f, 0.5f, false)]
    [InlineData("overlapping and beyond the test distance", 0.5f, 0.4f, false)]
    public void Overlap_test_only_looks_at_objects_nearer_than_the_distance(string because, float offset, float distance, bool expected)
    {
        var target = Box("target", Vector3.Zero);
        var other = Box("other", new Vector3(offset, 0, 0));
        _host.Frame();
        // The list also holds the target itself and a null. Both have to be skipped, or the rows
        // that expect false would fail on the target overlapping itself.
        Assert.True(expected == CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, new List<SceneObject> { target, other, null! }, distance), because);
    }

    [Fact]
    public void A_target_without_a_collider_always_counts_as_intersecting()
    {
        var target = Box("bare", Vector3.Zero, collider: false);
        // The list is empty, so the missing collider alone gives the answer.
        Assert.True(CollisionHelper.DoesIntersectWithOtherSpawnedObjects(target, new List<SceneObject>(), 1f));
    }

    [Fact]
    public void Random_points_stay_inside_their_sphere_and_box()
    {
        var so = new SceneObject("sphere");
        so.transform.position = new Vector3(3, 0, 0);
        so.transform.localScale = new Vector3(2, 2, 2);
        var sphere = so.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        var box = new Bounds(new Vector3(0, 5, 0), new Vector3(2, 4, 6));
        // The points are random, so 200 are drawn. Radius 0.5 at scale 2 is a world radius of 1,
        // and the extra 0.0001 allows for float rounding. The box runs from -1 to 1, 3 to 7 and -3
        // to 3.
        for (int i = 0; i < 200; i++)
        {
            Assert.True(Vector3.Distance(ColliderExtension.RandomPointInSphere(sphere), so.transform.position) <= 1.0001f);
            var p = ColliderExtension.RandomPointInBounds(box);
            Assert.True(box.Contains(p), $"{p}");
        }
    }

    /// <summary>
    /// The direction setting flips only the resulting velocity. The reported move direction is (0,
    /// 0, 1) in both cases.
    /// </summary>
    [Theory]
    [InlineData(InfinityControls.Direction.NON_INVERT, 1f)]
    [InlineData(InfinityControls.Direction.INVERT, -1f)]
    public void Dragging_up_steers_along_z_and_releasing_leaves_the_body_coasting(InfinityControls.Direction direction, float sign)
    {
        var camObj = new SceneObject("cam") { tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>();
        camObj.transform.position = new Vector3(0, 10, -10);
        var so = new SceneObject("steered");
        so.SetActive(false);
        var body = so.AddComponent<Body>();
        body.useGravity = false;
        so.AddComponent<SphereCollider>();
        var controls = so.AddComponent<InfinityControls>();
        controls.m_direction = direction;
        controls.m_speed = 600f;
        so.SetActive(true);
        _host.Frame();

        // The press is fed and given a frame first, so the later position 200 pixels higher counts
        // as a drag from that point and not as a new press.
        Input.Feed.Pointer(new Vector2(270, 300), true);
        _host.Frame();
        Input.Feed.Pointer(new Vector2(270, 500), true);
        _host.RunFrames(20);
        Assert.Equal(new Vector3(0, 0, 1), controls.GetMoveDirecrtion());
        Assert.True(body.velocity.Z * sign > 0.1f, $"velocity {body.velocity}");

        Input.Feed.Pointer(new Vector2(270, 500), false);
        // Two frames let the release take effect before the reference velocity is read. Over the
        // next ten the speed along z may change by less than 5 percent plus a small constant;
        // gravity is off, so it plays no part.
        _host.RunFrames(2);
        var coasting = body.velocity;
        _host.RunFrames(10);
        Assert.Equal(Vector3.Zero, controls.GetMoveDirecrtion());
        Assert.True(MathF.Abs(body.velocity.Z - coasting.Z) < 0.05f * MathF.Abs(coasting.Z) + 1e-3f, $"{coasting} -> {body.velocity}");
    }

    [Fact]
    public void Touch_area_reports_presses_and_releases_on_its_static_event()
    {
        var canvas = EngineObject.FindFirstObjectByType<Canvas>()!;
        var so = new SceneObject("touch", canvas.transform, ui: true);
        so.rectTransform!.sizeDelta = new Vector2(400, 400);
        so.AddComponent<EmptyGraphic>();
        so.AddComponent<TouchArea>();
        var seen = new List<TouchArea.PressType>();
        TouchArea.Input += seen.Add;
        // The object gets a frame before its screen rectangle is read. Press and release are then
        // fed in separate frames, so they arrive as two events in that order.
        _host.Frame();
        var centre = so.rectTransform.GetScreenRect().center;
        Input.Feed.Pointer(centre, true);
        _host.Frame();
        Input.Feed.Pointer(centre, false);
        _host.Frame();
        Assert.Equal(new[] { TouchArea.PressType.DOWN, TouchArea.PressType.UP }, seen);
    }

    /// <summary>
    /// Without a UseBuckets override the index goes to SettingsStore, under the key and the sub key
    /// joined: "level_index_meadows".
    /// </summary>
    public sealed class Levels : Accessor<Levels, string>
    {
        protected override string SetIndexSaveKey() => "level_index";
        protected override string SetIndexSaveSubKey() => "_meadows";
    }

    [Fact]
    public void Accessor_saves_its_index_and_reads_the_item_it_points_at()
    {
        var levels = Levels.Instance;
        levels.SetList(new[] { "meadow", "quarry", "cliff" });
        levels.IncrementIndex(1);
        Assert.Equal(1, SettingsStore.GetInt("level_index_meadows", -1));
        Assert.Equal("quarry", levels.GetCurrent());
        levels.IncrementIndex(3);
        Assert.Equal("quarry", levels.GetCurrent()); // 4 wraps round three items
        Assert.Contains(levels.GetRandom(), levels.GetList()!);
    }
}

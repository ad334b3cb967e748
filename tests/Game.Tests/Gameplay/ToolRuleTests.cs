/*
 * Checks rules for the three tools: how the chisel turns to the wall, how deep the rag sits while
 * polishing, and how the hammer arrives and strikes. The chisel test needs just a host and two
 * objects. The others play a level through PlayRig, and the rag tests go on through Polishing to
 * reach the last stage. RagAim then works out independently where the rag should be, for
 * comparison with its real position.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVHaptics.Haptics;

namespace Chiselwork.Game.Tests.Gameplay;

// The chisel's facing and roll, the rag's depth on the model, and the hammer's spawn and hit.
public class ToolRuleTests
{
    [Theory]
    [InlineData("wall ahead: yaw 0, rolled over", 0f, 5f, 180f)]
    [InlineData("wall to the right: yaw 90, rolled over", 5f, 0f, 180f)]
    [InlineData("wall behind: yaw 180, upright", 0f, -5f, 0f)]
    [InlineData("wall to the left: yaw 270, upright", -5f, 0f, 0f)]
    [InlineData("wall ahead and to the left: yaw 315, upright", -5f, 5f, 0f)]
    public void The_chisel_faces_the_wall_and_is_rolled_over_while_its_yaw_is_below_180(string because, float x, float z, float roll)
    {
        using var host = TestHost.Create();
        var centre = new SceneObject("Wall centre").transform;
        // The chisel stays at the origin, so its yaw is the direction of (x, z): (-5, 5) gives
        // 315, which is not below 180, and the expected roll is 0.
        centre.position = new Vector3(x, 0f, z);
        var chisel = new SceneObject("Chisel").AddComponent<Tool>();
        chisel.Config(centre, null!);
        // Checked over several frames, so a roll that flipped or built up from one frame to the
        // next would fail.
        for (int frame = 0; frame < 3; frame++)
        {
            host.Frame();
            var toWall = Vector3.Normalize(centre.position - chisel.transform.position);
            Assert.True(Vector3.Dot(chisel.transform.forward, toWall) > 0.999f, because + ": not facing the wall");
            // DeltaAngle compares around the circle, so a roll of 359.999 still counts as 0.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(chisel.transform.eulerAngles.Z, roll)) < 0.01f, because + ": roll " + chisel.transform.eulerAngles);
        }
    }

    /// <summary>
    /// Plays on to the polishing stage: the finger is lifted, the hammer stage is forced, a tap
    /// swings the hammer, and two seconds let the smash play out. The assertion makes a broken
    /// run-up fail here rather than in the rag checks.
    /// </summary>
    private static PlayRig Polishing()
    {
        var rig = new PlayRig();
        rig.StartLevel();
        rig.Release();
        rig.ForceHammerStage();
        rig.Tap();
        rig.Host.RunSeconds(2f);
        Assert.Equal(PlayerControllerStage.POLISHING, rig.Player.Stage);
        return rig;
    }

    // Where the rag would go on the finger's own plane, and what the polishing ray meets on the way there.
    private static (Vector3 onPlane, RaycastHit hit, bool hits) RagAim(PlayRig rig)
    {
        var camera = rig.Player.m_controlCamera!;
        // ScreenToWorldPoint takes its depth as a distance from the camera, so for a camera facing
        // +Z this lands on the plane z = 10; a camera at z = -9 would give 19.
        float depth = 10f - camera.transform.position.Z;
        var finger = camera.ScreenToWorldPoint(new Vector3(rig.Pointer.X, rig.Pointer.Y, depth));
        var p = finger - rig.Player.FingerOffset;
        var origin = camera.transform.position;
        // The ray runs from the camera through the rag's target, not the finger itself, and the
        // mask limits it to the model's layer.
        bool hits = Physics.Raycast(origin, p - origin, out var hit, float.PositiveInfinity, LayerMask.GetMask("Object"));
        return (p, hit, hits);
    }

    [Fact]
    public void Over_the_model_the_rag_takes_its_depth_from_the_polishing_rays_hit()
    {
        using var rig = Polishing();
        var rag = rig.Player.m_rag!.transform;
        var model = rig.Levels.ActiveLevel!.m_levelModelsParent!.transform.position;
        var camera = rig.Player.m_controlCamera!;
        var onScreen = camera.WorldToScreenPoint(model + new Vector3(0f, 1f, 0f));
        rig.Hold(new Vector2(onScreen.X, onScreen.Y));
        rig.Drag(rig.Pointer + new Vector2(4f, 2f), 3);

        var (onPlane, hit, hits) = RagAim(rig);
        Assert.True(hits, "the ray from the camera through the finger misses the model");
        Assert.Equal(hit.point.Z, rag.position.Z, 3);
        // If both depths were equal, a rag that ignored the hit would pass as well, so the test
        // insists on a gap.
        Assert.True(MathF.Abs(onPlane.Z - hit.point.Z) > 0.05f, "the finger's plane and the model's surface coincide here; the test shows nothing");
    }

    [Fact]
    public void Away_from_the_model_the_rag_stays_at_the_fingers_depth()
    {
        using var rig = Polishing();
        // The rag keeps its offset from the finger: a long drag up and to the left takes it off the model.
        rig.Hold();
        rig.Drag(new Vector2(Display.width * 0.2f, Display.height * 0.85f), 3);
        var (onPlane, _, hits) = RagAim(rig);
        Assert.False(hits);
        Assert.Equal(onPlane.Z, rig.Player.m_rag!.transform.position.Z, 3);
    }

    [Fact]
    public void The_hammer_is_brought_in_at_its_place_and_its_hit_gives_one_heavy_pulse()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Release();
        rig.ForceHammerStage();
        var hammer = rig.Levels.CurrentHammer!;
        Assert.Equal(new Vector3(2.3f, -0.78f, -2.0f), hammer.transform.position);
        var expected = Rotation.Euler(new Vector3(0f, -205.931f, 0f));
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, hammer.transform.rotation)) > 0.99999f, $"rotation {hammer.transform.eulerAngles}");
        Assert.Null(hammer.transform.parent);

        // Cleared so that pulses from starting the level and reaching the hammer stage are not
        // counted with the hit.
        rig.Haptics.Pulses.Clear();
        rig.Tap();
        rig.Host.RunSeconds(1.5f);
        Assert.False(hammer.IsAlive);
        Assert.Equal(1, rig.Haptics.Count(HapticsManager.HapticType.HEAVY));
    }
}

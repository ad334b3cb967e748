/*
 * Checks how the chisel moves under the finger, how touched pieces turn into haptic pulses and
 * progress, and how a bounce interrupts the steering. Tests play a level through PlayRig, which
 * holds, drags and releases a simulated pointer while frames run. The pulse test sets the player's
 * chisel aside and feeds contacts to a TouchTool, so that the number of touches is exact.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVHaptics.Haptics;

namespace Chiselwork.Game.Tests.Gameplay;

public class ToolTests
{
    /// <summary>A chisel whose trigger contacts a test can hand it directly.</summary>
    private sealed class TouchTool : Tool
    {
        /// <summary>
        /// Calls the inherited handler directly, so a contact needs neither movement nor a physics
        /// step.
        /// </summary>
        public void Touch(Collider piece) => OnTriggerEnter(piece);
    }

    [Theory]
    [InlineData(-5000f, -5000f)]
    [InlineData(5000f, 5000f)]
    [InlineData(-5000f, 5000f)]
    [InlineData(5000f, -5000f)]
    [InlineData(270f, -3000f)]
    public void The_chisel_never_leaves_its_rectangle(float x, float y)
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Drag(new Vector2(x, y), 3);
        var p = rig.Player.m_chisel!.transform.position;
        Assert.InRange(p.X, PlayerController.MIN_X, PlayerController.MAX_X);
        Assert.InRange(p.Y, PlayerController.MIN_Y, PlayerController.MAX_Y);
        // Exact comparison works because a clamped coordinate is the limit itself. Without this
        // check, a drag too short to reach an edge would pass too.
        Assert.True(p.X == PlayerController.MIN_X || p.X == PlayerController.MAX_X || p.Y == PlayerController.MIN_Y || p.Y == PlayerController.MAX_Y);
    }

    [Fact]
    public void The_chisel_starts_under_the_held_finger_and_follows_it_without_jumping_after_a_new_touch()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        var chisel = rig.Player.m_chisel!.transform;
        Assert.Equal(rig.Player.m_toolStartPosition, chisel.position);

        rig.Release();
        var before = chisel.position;
        rig.Hold(rig.Pointer + new Vector2(120f, 200f));
        // The new touch lands 120 by 200 pixels away, yet the chisel must stay put: a touch sets a
        // new offset, and later movement is what carries it along.
        Assert.Equal(before, chisel.position);

        rig.Drag(rig.Pointer + new Vector2(-40f, 0f));
        var moved = chisel.position - before;
        Assert.True(moved.X < -0.2f && MathF.Abs(moved.Y) < 0.05f, $"moved {moved}");
    }

    [Fact]
    public void Every_eighth_piece_touched_gives_one_light_pulse()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Release();
        // Only the test's chisel touches the wall.
        rig.Player.m_chisel!.sceneObject.SetActive(false);
        rig.Host.Frame();
        var so = new SceneObject("TestChisel");
        var tool = so.AddComponent<TouchTool>();
        tool.Config(rig.Levels.WallTransform!, rig.Player);
        rig.Haptics.Pulses.Clear();
        float before = rig.Wall.m_percentComplete;
        int touched = 0;
        foreach (var chunk in rig.Wall.AllChunks)
        {
            foreach (var collider in chunk.m_colliders)
            {
                // This leaves the inner loop alone; later chunks are still visited, but each stops
                // at its first collider.
                if (touched == 17) break;
                // A disabled collider belongs to a piece that is already gone, and touching it
                // would spoil the count of 17.
                if (!collider.enabled) continue;
                tool.Touch(collider);
                touched++;
            }
        }
        rig.Host.Frame();
        // 17 touches are two full eights and one over: two pulses, with the counter left at 1.
        Assert.Equal(2, rig.Haptics.Count(HapticsManager.HapticType.LIGHT));
        Assert.Equal(1, tool.m_hapticsCount);
        // Turns the fraction back into pieces. If 40 pieces had a required share of 0.8, 17 gone
        // would add 17 / 32 = 0.53125, and multiplying by 0.8 and 40 gives 17 again. Subtracting
        // the earlier value leaves out what the player's chisel removed.
        float gone = (rig.Wall.m_percentComplete - before) * rig.Levels.ActiveLevel!.MinCompletionPercent * rig.Wall.m_totalChunks;
        Assert.Equal(17f, gone, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bounce_knocks_the_chisel_back_a_unit_in_a_quarter_second_then_it_follows_the_finger_again(bool podium)
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        var chisel = rig.Player.m_chisel!;
        // Up to the top corner of the wall, where nothing stands behind it for the chisel to meet again.
        rig.Drag(rig.Pointer + new Vector2(-200f, 160f), 4);
        rig.Host.RunFrames(2);
        var start = chisel.transform.position;
        var forward = chisel.transform.forward;
        chisel.m_toolBounceBack!.BounceBack(podium);
        Assert.False(rig.Player.m_canUpdate);
        // The pointer is held still, so any movement comes from the bounce; 15 frames are a
        // quarter second at 60 frames a second.
        rig.Drag(rig.Pointer, 15);
        // A podium bounce lifts the chisel straight up, while a wall bounce pushes it back against
        // its own facing; both cover one unit.
        var expected = podium ? start + Vector3.UnitY : start - forward;
        Assert.True(Vector3.Distance(expected, chisel.transform.position) < 0.02f, $"at {chisel.transform.position}, expected {expected}");
        Assert.True(rig.Player.m_canUpdate);

        // It follows the finger from where it was knocked to, and stays that far back while the finger is down.
        var knocked = chisel.transform.position;
        rig.Drag(rig.Pointer + new Vector2(30f, 0f));
        var moved = chisel.transform.position - knocked;
        Assert.True(moved.X > 0.05f && moved.X < 0.6f && MathF.Abs(moved.Y) < 0.05f && MathF.Abs(moved.Z) < 0.02f, $"moved {moved}");
        // Holding for 30 more frames shows that the depth does not creep back while the same touch
        // lasts.
        rig.Drag(rig.Pointer, 30);
        Assert.InRange(chisel.transform.position.Z, knocked.Z - 0.05f, knocked.Z + 0.05f);

        // A new touch brings it back onto its plane, without a jump.
        rig.Release();
        rig.Hold();
        float after = chisel.transform.position.Z;
        Assert.True(after - knocked.Z < 0.1f, $"jumped from {knocked.Z} to {after}");
        rig.Drag(rig.Pointer, 30);
        // After the new touch the chisel eases back over several frames to its plane at z = 10.
        Assert.InRange(chisel.transform.position.Z, 9.95f, 10.05f);
    }
}

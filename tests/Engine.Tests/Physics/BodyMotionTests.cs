/*
 * Checks how a Body moves under gravity, forces, direct pose changes and a parent, and when it
 * sleeps. A typical test opens a host, builds a body with Cube, sets its state, runs frames and
 * compares the transform that physics wrote back. The figures count on 60 frames making one second
 * of simulated time, and gravity is switched off where it would blur the result.
 */
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests;

public class BodyMotionTests
{
    private static EngineHost NewHost() => new(new EngineHostOptions { LogToConsole = false });

    /// <summary>
    /// The object is placed before its collider and body are added, so physics first meets it at
    /// the given position. The box keeps its default size, a unit cube, which the resting heights
    /// below rely on.
    /// </summary>
    private static Body Cube(Vector3 position, bool kinematic, float mass = 1f)
    {
        var so = new SceneObject("cube");
        so.transform.position = position;
        so.AddComponent<BoxCollider>();
        var body = so.AddComponent<Body>();
        body.isKinematic = kinematic;
        body.mass = mass;
        return body;
    }

    [Fact]
    public void Kinematic_body_turned_dynamic_falls_by_half_g_t_squared_and_keeps_its_pose()
    {
        using var host = NewHost();
        var body = Cube(new Vector3(1, 20, 3), kinematic: true);
        var start = Rotation.Euler(10, 20, 30);
        body.transform.rotation = start;
        host.RunFrames(30);
        Assert.Equal(20f, body.transform.position.Y, 4);

        body.isKinematic = false;
        Assert.Equal(new Vector3(1, 20, 3), body.transform.position);
        host.RunFrames(60); // one second
        float fallen = 20f - body.transform.position.Y;
        // Half of 9.81 over one second is 4.905; the band, about 4.66 to 5.40, leaves room for
        // stepwise integration.
        Assert.InRange(fallen, 9.81f / 2f * 0.95f, 9.81f / 2f * 1.1f);
        Assert.Equal(1f, body.transform.position.X, 3);
        Assert.Equal(3f, body.transform.position.Z, 3);
        // Without Abs, the quaternion has to keep its sign besides matching the rotation.
        Assert.True(Quaternion.Dot(start, body.transform.rotation) > 0.9999f);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 3f)]        // impulse / mass
    [InlineData(ForceMode.VelocityChange, 2f, 6f)] // mass ignored
    public void Instant_modes_change_velocity_at_once(ForceMode mode, float mass, float expected)
    {
        using var host = NewHost();
        var body = Cube(Vector3.Zero, kinematic: false, mass: mass);
        body.useGravity = false;
        body.AddForce(new Vector3(0, 0, -6), mode);
        // Read before any frame runs, so the change has to show straight after AddForce: -6 / 2 =
        // -3 for the impulse, -6 for the velocity change.
        Assert.Equal(-expected, body.velocity.Z, 4);
        host.Frame();
        Assert.Equal(-expected, body.velocity.Z, 2);
        Assert.True(body.transform.position.Z < 0f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.5f)]        // 60 steps of F/m * dt = 1 s of 1 N on 2 kg
    [InlineData(ForceMode.Acceleration, 2f, 1f)]
    public void Continuous_modes_act_over_the_fixed_step(ForceMode mode, float mass, float expected)
    {
        using var host = NewHost();
        var body = Cube(Vector3.Zero, kinematic: false, mass: mass);
        body.useGravity = false;
        for (int i = 0; i < 60; i++)
        {
            // Added anew in each frame, since a force lasts for one step. Were it kept, the 60
            // pushes would pile up to about 30 times the expected speed.
            body.AddForce(new Vector3(1, 0, 0), mode);
            host.Frame();
        }
        Assert.Equal(expected, body.velocity.X, 2);
    }

    [Fact]
    public void Forces_on_a_kinematic_body_do_nothing()
    {
        using var host = NewHost();
        var body = Cube(Vector3.Zero, kinematic: true);
        body.AddForce(new Vector3(0, 0, -5), ForceMode.Impulse);
        host.RunFrames(10);
        Assert.Equal(Vector3.Zero, body.transform.position);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    [Fact]
    public void Position_and_rotation_set_directly_move_a_dynamic_body()
    {
        using var host = NewHost();
        var body = Cube(Vector3.Zero, kinematic: false);
        body.useGravity = false;
        // One frame first, so the pose is changed on a body the simulation has already stepped.
        host.Frame();
        var rot = Rotation.Euler(0, 90, 0);
        body.rotation = rot;
        body.position = new Vector3(5, 0, 0);
        host.Frame();
        Assert.Equal(5f, body.transform.position.X, 3);
        // A quaternion and its negative are the same rotation, hence Abs.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, body.transform.rotation)) > 0.9999f);
    }

    [Fact]
    public void A_body_at_rest_falls_asleep_and_an_impulse_wakes_it()
    {
        using var host = NewHost();
        var floor = new SceneObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        // The floor's top is at 0.5, so the cube settles with its centre at 1.
        var body = Cube(new Vector3(0, 1.2f, 0), kinematic: false);
        Assert.True(host.RunUntil(body.IsSleeping, 600));
        body.AddForce(new Vector3(0, 3, 0), ForceMode.Impulse);
        host.Frame();
        Assert.False(body.IsSleeping());
        // 3 m/s upward lifts the cube about 0.05 in one frame, enough to clear 1.0.
        Assert.True(body.transform.position.Y > 1.0f);
    }

    [Fact]
    public void Bodies_at_rest_leave_their_transforms_unwritten()
    {
        // A written transform counts as moved for the renderer's kept states and the shadow
        // tracker, so a body that does not move must not write its pose.
        using var host = NewHost();
        var floor = new SceneObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var resting = Cube(new Vector3(0, 1.2f, 0), kinematic: false);
        var held = Cube(new Vector3(4, 3, 0), kinematic: true);
        Assert.True(host.RunUntil(resting.IsSleeping, 600));
        // One more frame lets a last pose write from falling asleep land before the versions are
        // read.
        host.Frame();
        int restingVersion = resting.transform.Version, heldVersion = held.transform.Version;
        host.RunFrames(30);
        Assert.True(resting.IsSleeping());
        Assert.Equal(restingVersion, resting.transform.Version);
        Assert.Equal(heldVersion, held.transform.Version);
    }

    [Fact]
    public void A_child_of_a_moving_parent_keeps_its_world_pose_under_physics()
    {
        using var host = NewHost();
        var parent = new SceneObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Rotation.Euler(0, 45, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var so = new SceneObject("piece", parent.transform);
        so.transform.position = new Vector3(10, 5, 0);
        so.AddComponent<SphereCollider>();
        var body = so.AddComponent<Body>();
        body.useGravity = false;
        // The velocity is in world axes: taken in the parent's, turned by 45 degrees, it would
        // carry the piece along x too.
        body.velocity = new Vector3(0, 0, 1);
        host.RunFrames(60);
        Assert.Equal(10f, so.transform.position.X, 2);
        Assert.Equal(5f, so.transform.position.Y, 2);
        Assert.Equal(1f, so.transform.position.Z, 1);
    }

    [Fact]
    public void A_new_host_starts_with_an_empty_world_and_the_old_one_can_be_torn_down()
    {
        // Declared outside the using block so that the body outlives the host it was made in.
        Body old;
        using (var first = NewHost())
        {
            old = Cube(Vector3.Zero, kinematic: false);
            first.RunFrames(2);
            // Changed in the first host to show that the second starts from its default gravity.
            Physics.gravity = Vector3.Zero;
        }
        using var second = NewHost();
        Assert.Equal(-9.81f, Physics.gravity.Y, 3);
        // The ray runs through the origin, where the first host's cube stood.
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ));
        EngineObject.DestroyNow(old.sceneObject); // a leftover of the first host goes quietly
        old.isKinematic = true;
        second.RunFrames(2);
    }
}

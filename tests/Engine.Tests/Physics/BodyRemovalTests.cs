using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests;

// Thousands of bodies can leave in one frame (a smashed wall's pieces): they are gone for the game at
// once, and the simulation lets go of them over the next steps.
public class BodyRemovalTests
{
    [Fact]
    public void Bodies_destroyed_together_meet_nothing_at_once_and_leave_the_simulation_within_steps()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var physics = PhysicsWorld.Current;
        var floor = new SceneObject("floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        // A slab of 600 pieces resting on the floor.
        var slab = new SceneObject("slab");
        for (int i = 0; i < 600; i++)
        {
            var p = new SceneObject("piece", slab.transform);
            p.transform.position = new Vector3(i % 30 * 0.5f - 7.5f, 0.25f, i / 30 * 0.5f - 5f);
            p.AddComponent<BoxCollider>().size = new Vector3(0.48f, 0.48f, 0.48f);
            p.AddComponent<Body>();
        }
        host.RunFrames(30);
        int before = physics.LibraryBodyCount;

        EngineObject.Destroy(slab);
        // A ball dropped where the slab lay falls through to the floor, and rays find only the floor.
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0.1f, 1.5f, 0.1f);
        ball.AddComponent<SphereCollider>().radius = 0.2f;
        ball.AddComponent<Body>();
        var log = ball.AddComponent<ContactRecorder>();
        host.RunFrames(2);
        Assert.InRange(physics.RetiredCount, 1, 599); // let go of over several steps, not in one
        Assert.True(Physics.Raycast(new Vector3(3, 5, 2), -Vector3.UnitY, out var hit));
        Assert.Same(floor.GetComponent<Collider>(), hit.collider);
        host.RunFrames(59);
        Assert.InRange(ball.transform.position.Y, 0.15f, 0.25f);
        Assert.Equal(new[] { "collision enter floor" }, log.log);
        Assert.Equal(before - 600 + 1, physics.LibraryBodyCount);
        Assert.Equal(0, physics.RetiredCount);
    }

    [Fact]
    public void Letting_go_of_more_shapes_than_ever_before_allocates_nothing_in_the_step()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var physics = PhysicsWorld.Current;
        physics.ReserveBodies(3000);
        // A level of 3,000 pieces, played a moment, then cleared: the simulation takes back a batch of
        // them in each step, and the broad phase keeps their nodes for the next level.
        var wall = new SceneObject("wall");
        for (int i = 0; i < 3000; i++)
        {
            var p = new SceneObject("piece", wall.transform);
            p.transform.position = new Vector3(i % 50 * 0.5f, i / 50 % 20 * 0.5f, i / 1000 * 0.5f);
            p.AddComponent<BoxCollider>().size = new Vector3(0.45f, 0.45f, 0.45f);
            p.AddComponent<Body>().isKinematic = true;
        }
        host.RunFrames(5);
        EngineObject.Destroy(wall);
        host.Frame();
        long bytes = 0;
        for (int i = 0; i < 40 && physics.RetiredCount > 0; i++)
        {
            host.Frame();
            bytes += physics.lastStepTimings.BridgeBytes;
        }
        Assert.Equal(0, physics.RetiredCount);
        Assert.Equal(0, bytes);
    }
}

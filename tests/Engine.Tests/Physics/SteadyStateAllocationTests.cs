using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests;

public class SteadyStateAllocationTests
{
    private sealed class Counter : Behaviour
    {
        public int events;
        protected internal override void OnTriggerEnter(Collider other) => events++;
        protected internal override void OnTriggerStay(Collider other) => events++;
        protected internal override void OnTriggerExit(Collider other) => events++;
        protected internal override void OnCollisionEnter(Collision collision) => events += collision.contactCount;
        protected internal override void OnCollisionStay(Collision collision) => events += collision.contactCount;
        protected internal override void OnCollisionExit(Collision collision) => events++;
    }

    [Fact]
    public void The_bridge_allocates_nothing_per_step_in_steady_play()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        // Kinematic pieces, a resting dynamic body that reports its contact, and a kinematic trigger
        // sweeping back and forth through the pieces: every path of the step runs each frame.
        for (int i = 0; i < 20; i++)
        {
            var p = new SceneObject("piece");
            p.transform.position = new Vector3(i * 0.5f - 5f, 0, 5);
            p.AddComponent<BoxCollider>().size = new Vector3(0.45f, 0.45f, 0.45f);
            p.AddComponent<Body>().isKinematic = true;
        }
        var floor = new SceneObject("floor");
        floor.transform.position = new Vector3(0, -3, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0, -2, 0);
        ball.AddComponent<SphereCollider>();
        var ballBody = ball.AddComponent<Body>();
        var ballLog = ball.AddComponent<Counter>();
        var blade = new SceneObject("blade");
        blade.AddComponent<BoxCollider>().isTrigger = true;
        blade.AddComponent<Body>().isKinematic = true;
        var bladeLog = blade.AddComponent<Counter>();
        var physics = PhysicsWorld.Current;

        // Lists and pools grow to the largest set of contacts they meet, then stay: measure after that.
        long steady = 0;
        for (int i = 0; i < 480; i++)
        {
            blade.transform.position = new Vector3(MathF.Sin(i * 0.1f) * 5f, 0, 5);
            ballBody.WakeUp(); // keep its contact under test rather than asleep
            host.Frame();
            if (i >= 240) steady += physics.lastStepTimings.BridgeBytes;
        }
        Assert.True(bladeLog.events > 100 && ballLog.events > 100, $"blade {bladeLog.events}, ball {ballLog.events}");
        Assert.Equal(0, steady);
    }
}

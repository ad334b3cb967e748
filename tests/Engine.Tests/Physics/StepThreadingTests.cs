using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests;

public class StepThreadingTests
{
    // Steps that ran on the library's worker threads over the frames run.
    private static long ThreadedSteps(EngineHost host, int frames)
    {
        var profiler = new FrameProfiler();
        host.Runtime.Profiler = profiler;
        host.RunFrames(frames);
        host.Runtime.Profiler = null;
        return profiler.Sections.FirstOrDefault(s => s.Phase == "physics" && s.Name == "multithreaded steps")?.Calls ?? 0;
    }

    [Fact]
    public void Only_awake_dynamic_bodies_send_a_step_to_the_worker_threads()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        Physics.multithreadThreshold = 8;
        var bodies = new List<Body>();
        for (int i = 0; i < 12; i++)
        {
            var so = new SceneObject("piece " + i);
            so.transform.position = new Vector3(i * 3f, 10f, 0f);
            so.AddComponent<BoxCollider>();
            var body = so.AddComponent<Body>();
            body.isKinematic = true;
            bodies.Add(body);
        }
        host.Frame();

        // Twelve kinematic bodies just made are awake, but the solver has nothing of theirs to do.
        Assert.Equal(0, ThreadedSteps(host, 3));

        for (int i = 0; i < 6; i++) bodies[i].isKinematic = false;
        host.Frame();
        Assert.Equal(0, ThreadedSteps(host, 3)); // six falling, under the threshold

        for (int i = 6; i < 12; i++) bodies[i].isKinematic = false;
        host.Frame();
        Assert.Equal(3, ThreadedSteps(host, 3));
        Assert.True(bodies[11].transform.position.Y < 10f, "the threaded steps moved the bodies");
    }
}

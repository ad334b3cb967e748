/*
 * Measures the time and the allocation of a frame with three particle systems running, after 120
 * unmeasured frames in which their populations build up.
 */
using System.Diagnostics;
using Chiselwork.Engine;

namespace Chiselwork.Bench;

// Particle cost: three busy systems (dust, sparks, sparkles) of about a thousand live particles each.
internal static class ParticleBench
{
    public static void Run(bool quick, List<(string, double, string)> results)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        for (int i = 0; i < 3; i++)
        {
            var ps = new SceneObject("fx" + i).AddComponent<ParticleSystem>();
            ps.main.maxParticles = 1000;
            // Lifetimes average 1 s, so at the emission rate of 1000 per second set below about
            // 1000 particles are alive, which is also the cap.
            ps.main.startLifetime = new ParticleRange(0.8f, 1.2f);
            ps.main.gravityModifier = 0.5f;
            // The first system simulates in world space and the other two in local space, so both
            // paths are part of the figure.
            ps.main.simulationSpace = i == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            ps.main.colorAtDeath = Color.clear;
            ps.emission.rateOverTime = 1000f;
            ps.Play();
        }
        host.RunFrames(120);
        int frames = quick ? 300 : 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.RunFrames(frames);
        long end = Stopwatch.GetTimestamp();
        results.Add(("frame with 3 particle systems x ~1000 particles", (end - start) * 1000.0 / Stopwatch.Frequency / frames, "ms"));
        results.Add(("bytes allocated per frame (particles)", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames, "B"));
    }
}

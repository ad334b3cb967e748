/*
 * Measures two engine costs in one host: copying a large object hierarchy, and running frames with
 * many behaviours that do almost nothing. Each part runs its work once unmeasured before timing
 * it. The copies are reported as a median, the frames as an average over the whole run.
 */
using System.Diagnostics;
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Bench;

// Engine core costs: instantiating a large template, and the frame cost of many idle behaviours.
internal static class CoreBench
{
    private sealed class Idle : Behaviour
    {
        public int counter;
        protected internal override void Update() { counter++; }
    }

    /// <summary>
    /// Its fields mix a number, a struct, an object reference and a list, so a copy has to deal
    /// with each kind.
    /// </summary>
    private sealed class Data : Behaviour
    {
        public float speed = 1f;
        public Vector3 offset = Vector3.One;
        public Transform? target;
        public List<int> numbers = new() { 1, 2, 3 };
    }

    public static void Run(bool quick, List<(string, double, string)> results)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var template = Template.Create("Big");
        // 999 children plus the root make the 1,000 objects of the label. Only the first Data on
        // each child has its target set.
        for (int i = 0; i < 999; i++)
        {
            var so = new SceneObject("piece" + i, template.transform);
            so.AddComponent<Data>().target = template.transform;
            so.AddComponent<Data>();
            so.AddComponent<Data>();
            so.AddComponent<Data>();
            so.AddComponent<Data>();
        }
        EngineObject.Instantiate(template); // warm the copy plans
        int reps = quick ? 5 : 20;
        var times = new List<double>();
        for (int r = 0; r < reps; r++)
        {
            var sw = Stopwatch.StartNew();
            var copy = EngineObject.Instantiate(template);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            // Destroyed after the clock stops, so removal is not timed and timed copies do not
            // pile up.
            EngineObject.DestroyNow(copy);
        }
        times.Sort();
        results.Add(("instantiate 1000 objects x 5 components (median)", times[times.Count / 2], "ms"));

        var root = new SceneObject("idle-root");
        for (int i = 0; i < 2000; i++) new SceneObject("idle" + i, root.transform).AddComponent<Idle>();
        // Lets the new behaviours start and settle before time and allocations are counted.
        host.RunFrames(120);
        int frames = quick ? 300 : 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw2 = Stopwatch.StartNew();
        host.RunFrames(frames);
        sw2.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        results.Add(("frame with 2000 idle behaviours", sw2.Elapsed.TotalMilliseconds / frames, "ms"));
        results.Add(("bytes allocated per frame (2000 behaviours)", (after - before) / (double)frames, "B"));
    }
}

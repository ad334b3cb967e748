using System.Diagnostics;
using Chiselwork.Engine;

namespace Chiselwork.Bench;

/// <summary>How long the content generators take, each run fresh (no cache).</summary>
public static class ContentBench
{
    public static void Run(bool quick, List<(string name, double value, string unit)> results)
    {
        var total = Stopwatch.StartNew();
        foreach (var id in SculptureLibrary.All)
        {
            var sw = Stopwatch.StartNew();
            var mesh = SculptureLibrary.Generate(id);
            results.Add(($"content: sculpture {id} ({mesh.triangleCount} tris, {mesh.bounds.size.X:F1}x{mesh.bounds.size.Y:F1}x{mesh.bounds.size.Z:F1}, min y {mesh.bounds.min.Y:F2})", sw.Elapsed.TotalMilliseconds, "ms"));
            if (quick) break;
        }
        results.Add(("content: all sculptures, one after another", total.Elapsed.TotalMilliseconds, "ms"));
    }
}

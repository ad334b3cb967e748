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

        var sw2 = Stopwatch.StartNew();
        int pieces = 0;
        for (int i = 0; i < 6; i++) pieces += ChunkFracture.Fracture(100 + i, 6 + i).m_pieces.Count;
        results.Add(($"content: six cube fractures ({pieces} pieces)", sw2.Elapsed.TotalMilliseconds, "ms"));

        foreach (var id in SoundSynth.All)
        {
            var sw = Stopwatch.StartNew();
            int variants = SoundSynth.VariantCount(id);
            SynthClip? clip = null;
            for (int v = 0; v < variants; v++) clip = SoundSynth.Generate(id, v);
            double rms = 0; foreach (float x in clip!.m_samples) rms += x * x;
            rms = Math.Sqrt(rms / clip.m_samples.Length);
            results.Add(($"content: sound {id} x{variants} ({clip.Length:F2} s, rms {rms:F3})", sw.Elapsed.TotalMilliseconds, "ms"));
            if (quick && id > SoundId.Wipe) break;
        }

        var cold = Stopwatch.StartNew();
        SculptureLibrary.Prewarm();
        SoundSynth.Prewarm();
        _ = ChunkFracture.Variants;
        results.Add(("content: everything, built in parallel (start-up)", cold.Elapsed.TotalMilliseconds, "ms"));
    }
}

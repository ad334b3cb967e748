/*
 * Times the content generators in four passes: cold start-up, level templates and loads,
 * sculptures and fractures, then sounds. The cold pass must stay first, because any earlier use of
 * the libraries would leave content already built and spoil its figure. Later passes call the
 * generators directly, and only the level pass needs an engine host, which is disposed before the
 * rest run. Result labels carry sizes and counts, so a change in time can be set against a change
 * in content.
 */
using System.Diagnostics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Bench;

/// <summary>How long the content generators take: cold at start-up, per level, and each generator run fresh.</summary>
public static class ContentBench
{
    public static void Run(bool quick, List<(string name, double value, string unit)> results)
    {
        // Start-up: what the first scene needs, built cold and in parallel, as the game does.
        var cold = Stopwatch.StartNew();
        SculptureLibrary.Prewarm();
        SoundSynth.Prewarm();
        // Read only for its effect: asking for the variants makes them get built inside the timed
        // span.
        _ = ChunkFracture.Variants;
        results.Add(("content: start-up, every generator cold in parallel", cold.Elapsed.TotalMilliseconds, "ms"));

        using (var host = new EngineHost(new EngineHostOptions { LogToConsole = false }))
        {
            GameScene.DefineLayers();
            var sw = Stopwatch.StartNew();
            var templates = LevelTemplates.All(new StageMaterials());
            results.Add(($"content: {templates.Count} level templates", sw.Elapsed.TotalMilliseconds, "ms"));
            var spawn = new SceneObject("Wall");
            spawn.transform.position = StageLayout.WallOrigin;
            for (int i = 0; i < templates.Count; i++)
            {
                sw.Restart();
                var instance = EngineObject.Instantiate(templates[i], spawn.transform, false)!;
                var level = instance.GetComponent<Level>()!;
                level.InitialiseLevel(StageLayout.WallOrigin, StageLayout.ModelOrigin);
                // Taken before the label is put together, so the figure covers just instantiating
                // the template and initialising the level.
                double ms = sw.Elapsed.TotalMilliseconds;
                var wall = level.m_wallChunk!;
                results.Add(($"content: load {templates[i].name} ({wall.m_chunks.Count} chunks, {wall.m_totalChunks} pieces)", ms, "ms"));
                // Removed before the next template loads, so levels do not pile up in the host;
                // the restart above keeps this cost out of the timings.
                EngineObject.DestroyNow(instance);
                if (quick) break;
            }
        }

        var total = Stopwatch.StartNew();
        foreach (var id in SculptureLibrary.All)
        {
            var sw = Stopwatch.StartNew();
            var mesh = SculptureLibrary.Generate(id);
            results.Add(($"content: sculpture {id} ({mesh.triangleCount} tris, {mesh.bounds.size.X:F1}x{mesh.bounds.size.Y:F1}x{mesh.bounds.size.Z:F1})", sw.Elapsed.TotalMilliseconds, "ms"));
            if (quick) break;
        }
        results.Add(("content: all sculptures, one after another", total.Elapsed.TotalMilliseconds, "ms"));

        var fracture = Stopwatch.StartNew();
        int pieces = 0;
        // Fixed arguments, 100 and 6 up to 105 and 11, keep the work comparable between runs.
        for (int i = 0; i < 6; i++) pieces += ChunkFracture.Fracture(100 + i, 6 + i).m_pieces.Count;
        results.Add(($"content: six cube fractures ({pieces} pieces)", fracture.Elapsed.TotalMilliseconds, "ms"));

        foreach (var id in SoundSynth.All)
        {
            var sw = Stopwatch.StartNew();
            int variants = SoundSynth.VariantCount(id);
            SynthClip? clip = null;
            for (int v = 0; v < variants; v++) clip = SoundSynth.Generate(id, v);
            // The level is measured on the last variant only, which needs VariantCount to be at
            // least 1 or clip would still be null.
            double rms = 0; foreach (float x in clip!.m_samples) rms += x * x;
            rms = Math.Sqrt(rms / clip.m_samples.Length);
            results.Add(($"content: sound {id} x{variants} ({clip.Length:F2} s, rms {rms:F3})", sw.Elapsed.TotalMilliseconds, "ms"));
            // The test comes after the work, so a quick run still includes the first id whose enum
            // value lies beyond Wipe.
            if (quick && id > SoundId.Wipe) break;
        }
    }
}

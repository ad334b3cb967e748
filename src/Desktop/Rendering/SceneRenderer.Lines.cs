using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly List<RibbonVertex> _ribbon = new();
    private readonly EffectBatch _effects = new();

    /// <summary>Line renderers as camera-facing ribbons and particles as camera-facing sprites, blended, in one batch.</summary>
    private void DrawLinesAndParticles(Camera cam, RenderRegistry registry, in Matrix4x4 viewProj, Vector3 camPos)
    {
        CollectParticles(cam, registry);
        if (_lines.Count == 0 && _particles.Count == 0) return;
        // The state first: a batch that fills up draws part-way through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _effects.Begin(viewProj);
        for (int l = 0; l < _lines.Count; l++)
        {
            LineRibbon.Build(_lines[l], camPos, _ribbon);
            for (int i = 0; i + 3 < _ribbon.Count; i += 2)
            {
                var quad = _effects.AddQuad(EffectKind.Ribbon, 0);
                // The segment's four corners in order around it: left and right here, right and left at the next point.
                quad[0] = Vertex(_ribbon[i]);
                quad[1] = Vertex(_ribbon[i + 1]);
                quad[2] = Vertex(_ribbon[i + 3]);
                quad[3] = Vertex(_ribbon[i + 2]);
            }
        }
        DrawParticles(cam);
        _effects.Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static EffectVertex Vertex(in RibbonVertex v) => new(v.Position, Vector2.Zero, EffectVertex.Pack(v.Color));
}

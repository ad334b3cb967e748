using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private readonly List<RibbonVertex> _ribbon = new();

    /// <summary>Line renderers as camera-facing ribbons and particles as camera-facing quads, blended, through raylib's immediate batch.</summary>
    private void DrawLinesAndParticles(Camera cam, RenderRegistry registry, in Matrix4x4 view, in Matrix4x4 proj, Vector3 camPos)
    {
        CollectParticles(cam, registry);
        if (_lines.Count == 0 && _particles.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var savedView = Rlgl.GetMatrixModelview();
        var savedProj = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        for (int l = 0; l < _lines.Count; l++)
        {
            LineRibbon.Build(_lines[l], camPos, _ribbon);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 0; i + 3 < _ribbon.Count; i += 2)
            {
                Rlgl.CheckRenderBatchLimit(6);
                Emit(_ribbon[i]); Emit(_ribbon[i + 1]); Emit(_ribbon[i + 3]);
                Emit(_ribbon[i]); Emit(_ribbon[i + 3]); Emit(_ribbon[i + 2]);
            }
            Rlgl.End();
        }
        DrawParticles(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Emit(in RibbonVertex v)
    {
        var c = v.Color;
        Rlgl.Color4ub(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
    }
}

using Chiselwork.Desktop.Platform;
using Chiselwork.Desktop.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Chiselwork.Desktop.UI;

/// <summary>
/// Draws the root canvases over the 3D view, each graphic in the order the engine laid it out:
/// images as shapes (rounded rectangles, discs and stars as vectors), textures (whole, nine-sliced
/// or filled) and text in runs, everything tinted by its draw colour.
/// </summary>
public sealed partial class UiRenderer : IDisposable
{
    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly List<Canvas> _canvases = new();
    private readonly Vector2[] _fill = new Vector2[Image.MaxFillPoints];
    private readonly List<Vector2> _outline = new();
    private int _screenHeight;

    public UiRenderer(FontSet fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        Canvas.GetCanvasesInDrawOrder(_canvases);
        if (_canvases.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Shapes are emitted in whatever winding their outline gives. Everything goes out as quads
        // (a triangle repeats its last corner): raylib's batch keeps a bound texture only for quads.
        Rlgl.DisableBackfaceCulling();
        for (int c = 0; c < _canvases.Count; c++)
        {
            var graphics = _canvases[c].GraphicsInDrawOrder;
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (!g.drawsContent || !g.isActiveAndEnabled) continue;
                try
                {
                    if (g is Text text) DrawText(text);
                    else if (g is Image image) DrawImage(image);
                }
                catch (Exception e)
                {
                    // One broken element must not take the whole interface with it.
                    Log.Error($"Drawing {g.GetType().Name} on '{g.name}' failed: {e.Message}");
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // ---- Geometry helpers -------------------------------------------------------------------------

    /// <summary>Where a point of the element's unrotated screen rectangle ends up in the window.</summary>
    private Vector2 Place(in Placement pl, Vector2 normalized)
    {
        var p = new Vector2(pl.Rect.x + normalized.X * pl.Rect.width, pl.Rect.y + normalized.Y * pl.Rect.height);
        if (pl.Rotation != 0f)
        {
            var d = p - pl.Pivot;
            p = pl.Pivot + new Vector2(d.X * pl.Cos - d.Y * pl.Sin, d.X * pl.Sin + d.Y * pl.Cos);
        }
        return ScreenSpace.EngineToWindow(p, _screenHeight);
    }

    private readonly struct Placement
    {
        public readonly Rect Rect;
        public readonly Vector2 Pivot;
        public readonly float Rotation, Cos, Sin;

        public Placement(Rect rect, Vector2 pivot, float rotation)
        {
            Rect = rect; Pivot = pivot; Rotation = rotation;
            float rad = rotation * Mathf.Deg2Rad;
            Cos = MathF.Cos(rad); Sin = MathF.Sin(rad);
        }
    }

    private static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static void Vertex(Vector2 window, Vector2 uv, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(window.X, window.Y);
    }

    public void Dispose() { }
}

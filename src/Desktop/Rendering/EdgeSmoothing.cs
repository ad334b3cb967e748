using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// Antialiasing after the fact: the part of the frame where surfaces can have edges goes through a
/// filter that finds edges by their contrast and blends across them (the usual fast approximate
/// antialiasing), reading the frame from a texture of the window's size. In software OpenGL that
/// costs about one textured pass over that part, where 4x multisampling makes every pass four times
/// the work. Where the edges' part is small (the level-complete screen, a landscape window) the frame
/// is drawn into the window and only that part, with the pixels the filter reads around it, is copied
/// into the texture; where it is most of the window, the frame is drawn into the texture and copied to
/// the window whole (drawing into the window measured a little slower: its depth keeps a stencil).
/// Which way a frame goes follows the last frame's edges. From the texture the frame goes to the
/// window by drawing, not by a blit: software OpenGL makes the drawing thread wait for the frame's
/// pixels before it blits, where a drawn copy is queued behind them like any other pass. A first pass
/// marks the edges in the window's depth (copying the frame there on its way, where it came from the
/// texture), and the filter is drawn only where the mark lets it through (see
/// <see cref="Shaders.EdgeMarkFragment"/>); where the depth test's comparison cannot be chosen, the
/// filter does the copy on its own. Without its shaders or its texture the frame is drawn into the
/// window unsmoothed.
/// </summary>
public sealed unsafe class EdgeSmoothing : IDisposable
{
    private readonly Shader _filter;
    private readonly Shader _mark;
    private readonly Shader _copy;
    private readonly bool _copyValid;
    private readonly bool _filterValid;
    private readonly bool _twoPasses;
    private readonly int _filterTexel;
    private RenderTexture2D _target;
    private bool _active;
    // This frame is drawn into the texture (else into the window); the next one will be. The first
    // frame goes into the window whatever its edges: software OpenGL compiles its programs again for
    // each kind of framebuffer they draw into, and the first frame of play to switch to the window
    // (the polishing's, a level's end) spent 25-35 ms doing that; the start-up's first frames pay it.
    private bool _inTexture;
    private bool _nextInTexture;

    public EdgeSmoothing()
    {
        _filter = Raylib.LoadShaderFromMemory(Shaders.EdgeFilterVertex, Shaders.EdgeFilterFragment);
        _filterValid = IsLoaded(_filter);
        if (!_filterValid) { Log.Warning("The edge smoothing shader did not compile: frames are drawn without antialiasing"); return; }
        _filterTexel = Raylib.GetShaderLocation(_filter, "uTexel");
        _copy = Raylib.LoadShaderFromMemory(null, Shaders.FrameCopyFragment);
        _copyValid = IsLoaded(_copy);
        if (!_copyValid) Log.Warning("The frame copy shader did not compile: frames are copied to the window by a blit");
        if (!GlExtras.HasDepthFunc) return;
        _mark = Raylib.LoadShaderFromMemory(null, Shaders.EdgeMarkFragment);
        _twoPasses = IsLoaded(_mark);
        if (!_twoPasses) Log.Warning("The edge marking shader did not compile: the edge filter runs over the whole frame");
    }

    /// <summary>
    /// The farthest a filtered pixel reads from itself, in pixels: the blend reaches half of its
    /// direction (at most eight texels) and bilinear sampling one texel past that.
    /// </summary>
    public const int FilterReach = 6;

    /// <summary>The share of the window past which drawing into the texture and copying the whole frame beats copying the part the filter reads.</summary>
    public const double WholeCopyShare = 0.4;

    /// <summary>Starts a frame: what is drawn until <see cref="End"/> goes into the window, or into the frame texture.</summary>
    public void Begin(int width, int height)
    {
        _active = false;
        if (!_filterValid || width <= 0 || height <= 0) return;
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            if (_target.Id == 0) return;
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        _inTexture = _nextInTexture;
        if (_inTexture) Raylib.BeginTextureMode(_target);
        _active = true;
    }

    /// <summary>
    /// Ends the frame: <paramref name="edges"/> (window pixels, bottom-left origin: where surfaces can
    /// have edges) goes through the filter. <paramref name="drawn"/> is where cameras drew; the rest of
    /// the window is plain <paramref name="background"/>.
    /// </summary>
    public void End(Platform.PixelRect drawn, Platform.PixelRect edges, Color background)
    {
        if (!_active) return;
        _active = false;
        if (_inTexture) Raylib.EndTextureMode();
        int w = _target.Texture.Width, h = _target.Texture.Height;
        var area = Clip(drawn, w, h);
        var filtered = Intersect(Clip(edges, w, h), area);
        // The filter reads around each pixel: a copy of the part holds what it reads.
        var part = Clip(Grow(filtered, FilterReach), w, h);
        _nextInTexture = (long)part.Width * part.Height > WholeCopyShare * w * (long)h;
        bool markColour = false;
        if (_inTexture)
        {
            if (area.Width < w || area.Height < h)
                Raylib.ClearBackground(new Raylib_cs.Color(ToByte(background.r), ToByte(background.g), ToByte(background.b), (byte)255));
            if (area.IsEmpty) return;
            if (!_copyValid) Blit(area, _target.Id, 0, w, h);
            else
            {
                // Outside the edges' part a plain copy is enough; inside it the mark (or the filter
                // on its own) copies the colour on its way.
                CopyAround(area, filtered, h);
                markColour = true;
            }
        }
        else if (!filtered.IsEmpty) Blit(part, 0, _target.Id, w, h);
        if (filtered.IsEmpty) return;
        var texel = new Vector2(1f / w, 1f / h);
        Rlgl.DisableColorBlend();
        if (_twoPasses)
        {
            // Every pixel of the part gets its mark: nothing of the window's depth before matters.
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            GlExtras.DepthFunc(GlExtras.DepthAlways);
            if (!markColour) Rlgl.ColorMask(false, false, false, false);
            Draw(_mark, filtered, h);
            if (!markColour) Rlgl.ColorMask(true, true, true, true);
            GlExtras.DepthFunc(GlExtras.DepthLequal);
            Rlgl.DisableDepthMask();
        }
        Raylib.SetShaderValue(_filter, _filterTexel, texel, ShaderUniformDataType.Vec2);
        Draw(_filter, filtered, h);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Copies <paramref name="area"/> from one framebuffer to the same place in another (0: the window), nearest, no shader.</summary>
    private static void Blit(Platform.PixelRect area, uint from, uint to, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        GlExtras.BlitFramebuffer(area.X, area.Y, area.X + area.Width, area.Y + area.Height, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Copies the frame texture's <paramref name="area"/> to the window except for <paramref name="hole"/> (inside it, or empty), in one draw.</summary>
    private void CopyAround(Platform.PixelRect area, Platform.PixelRect hole, int h)
    {
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_copy);
        Span<Platform.PixelRect> parts = stackalloc Platform.PixelRect[4];
        int count = Around(area, hole, parts);
        for (int i = 0; i < count; i++) DrawArea(parts[i], h);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Cuts <paramref name="area"/> less <paramref name="hole"/> (a rectangle inside it, or empty) into
    /// at most four rectangles that do not overlap: the bands below and above the hole across the whole
    /// width, and the pieces left and right of it. Returns how many it wrote into <paramref name="into"/>.
    /// </summary>
    internal static int Around(Platform.PixelRect area, Platform.PixelRect hole, Span<Platform.PixelRect> into)
    {
        if (area.IsEmpty) return 0;
        if (hole.IsEmpty) { into[0] = area; return 1; }
        int count = 0;
        int areaRight = area.X + area.Width, areaTop = area.Y + area.Height;
        int holeRight = hole.X + hole.Width, holeTop = hole.Y + hole.Height;
        Add(new(area.X, area.Y, area.Width, hole.Y - area.Y), into, ref count);
        Add(new(area.X, holeTop, area.Width, areaTop - holeTop), into, ref count);
        Add(new(area.X, hole.Y, hole.X - area.X, hole.Height), into, ref count);
        Add(new(holeRight, hole.Y, areaRight - holeRight, hole.Height), into, ref count);
        return count;

        static void Add(Platform.PixelRect r, Span<Platform.PixelRect> into, ref int count)
        {
            if (!r.IsEmpty) into[count++] = r;
        }
    }

    /// <summary>Draws the frame texture's <paramref name="area"/> to the same place in the window through <paramref name="shader"/>.</summary>
    private void Draw(Shader shader, Platform.PixelRect area, int h)
    {
        Raylib.BeginShaderMode(shader);
        DrawArea(area, h);
        Raylib.EndShaderMode();
    }

    /// <summary>Draws the frame texture's <paramref name="area"/> to the same place in the window with the shader in use.</summary>
    private void DrawArea(Platform.PixelRect area, int h)
    {
        // Texture rows run bottom up: a negative height draws the area the right way up.
        var source = new Rectangle(area.X, area.Y, area.Width, -area.Height);
        var target = new Rectangle(area.X, h - area.Y - area.Height, area.Width, area.Height);
        Raylib.DrawTexturePro(_target.Texture, source, target, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private static bool IsLoaded(Shader shader) => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    private static Platform.PixelRect Clip(Platform.PixelRect r, int w, int h)
    {
        int x0 = Math.Clamp(r.X, 0, w), y0 = Math.Clamp(r.Y, 0, h);
        int x1 = Math.Clamp(r.X + r.Width, 0, w), y1 = Math.Clamp(r.Y + r.Height, 0, h);
        return new Platform.PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Platform.PixelRect Intersect(Platform.PixelRect a, Platform.PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 <= x0 || y1 <= y0 ? default : new Platform.PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Platform.PixelRect Grow(Platform.PixelRect r, int by) =>
        r.IsEmpty ? r : new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_filterValid) Raylib.UnloadShader(_filter);
        if (_twoPasses) Raylib.UnloadShader(_mark);
        if (_copyValid) Raylib.UnloadShader(_copy);
    }
}

/// <summary>How frames are antialiased: by edge smoothing after drawing, by 4x multisampling of the window, or not at all (for measuring what the others cost).</summary>
public enum Antialiasing { EdgeSmoothing, Multisample, None }

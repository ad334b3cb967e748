using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls rlgl does not wrap (or wraps with the wrong signature in the binding),
/// reached through the function pointers raylib's own loader filled in, so they go to the same
/// context. Each is optional: where the library does not export a pointer, the call does nothing
/// and <see cref="HasPolygonOffset"/> says so.
/// </summary>
public static unsafe class GlExtras
{
    private const int PolygonOffsetFill = 0x8037, DepthClampCap = 0x864F;

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlBlitFramebuffer")]
    private static extern void RlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private static bool s_resolved;
    private static delegate* unmanaged[Cdecl]<float, float, void> s_polygonOffset;
    private static delegate* unmanaged[Cdecl]<int, void> s_enable;
    private static delegate* unmanaged[Cdecl]<int, void> s_disable;
    private static delegate* unmanaged[Cdecl]<void> s_finish;
    private static delegate* unmanaged[Cdecl]<void> s_flush;
    private static delegate* unmanaged[Cdecl]<int, int, int, void> s_texParameteri;
    private static delegate* unmanaged[Cdecl]<int, void> s_depthFunc;
    private static delegate* unmanaged[Cdecl]<int, void> s_clear;

    /// <summary>Depth comparisons (of the depth test and of a comparing depth texture), as OpenGL numbers them.</summary>
    public const int DepthLequal = 0x0203, DepthAlways = 0x0207;
    private static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void> s_blit;
    private const int Nearest = 0x2600;

    private const int Texture2D = 0x0DE1, TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D,
        CompareRefToTexture = 0x884E;

    /// <summary>Copies a rectangle of the bound read framebuffer into the bound draw framebuffer (nearest filtering).</summary>
    public static void BlitFramebuffer(int width, int height, int bufferMask) => RlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, bufferMask);

    /// <summary>
    /// Copies the texels from (<paramref name="x0"/>, <paramref name="y0"/>) up to (<paramref name="x1"/>, <paramref name="y1"/>)
    /// of the bound read framebuffer to the same place in the bound draw framebuffer; where the call
    /// is not reachable, the whole <paramref name="width"/> by <paramref name="height"/> is copied instead.
    /// </summary>
    public static void BlitFramebuffer(int x0, int y0, int x1, int y1, int width, int height, int bufferMask)
    {
        Resolve();
        if (s_blit != null) s_blit(x0, y0, x1, y1, x0, y0, x1, y1, bufferMask, Nearest);
        else BlitFramebuffer(width, height, bufferMask);
    }

    /// <summary>
    /// Clamps depth to the near and far planes instead of clipping there: a shadow caster nearer
    /// the light than its box still casts (at the nearest depth). Does nothing where it cannot be set.
    /// </summary>
    public static void DepthClamp(bool on)
    {
        Resolve();
        if (s_enable == null || s_disable == null) return;
        if (on) s_enable(DepthClampCap);
        else s_disable(DepthClampCap);
    }

    /// <summary>True when depth offsets of polygons can be set (after the window is open).</summary>
    public static bool HasPolygonOffset { get { Resolve(); return s_polygonOffset != null && s_enable != null && s_disable != null; } }

    /// <summary>Offsets the depth of filled polygons by <paramref name="slope"/> times their depth slope plus <paramref name="units"/> steps; zeros turn it off.</summary>
    public static void PolygonOffset(float slope, float units)
    {
        if (!HasPolygonOffset) return;
        if (slope == 0f && units == 0f) { s_disable(PolygonOffsetFill); return; }
        s_polygonOffset(slope, units);
        s_enable(PolygonOffsetFill);
    }

    /// <summary>
    /// Makes a depth texture compare in the sampler (a GLSL sampler2DShadow gives the share of its
    /// four nearest texels that pass, blended by position). False when that cannot be set here.
    /// </summary>
    public static bool MakeComparingDepthTexture(uint texture)
    {
        Resolve();
        if (s_texParameteri == null) return false;
        Rlgl.EnableTexture(texture);
        s_texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        s_texParameteri(Texture2D, TextureCompareFunc, DepthLequal);
        Rlgl.DisableTexture();
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        return true;
    }

    /// <summary>True when the depth test's comparison can be chosen (after the window is open).</summary>
    public static bool HasDepthFunc { get { Resolve(); return s_depthFunc != null; } }

    /// <summary>Sets the depth test's comparison (rlgl keeps it at <see cref="DepthLequal"/>: set it back after use).</summary>
    public static void DepthFunc(int func)
    {
        Resolve();
        if (s_depthFunc != null) s_depthFunc(func);
    }

    /// <summary>
    /// Clears the bound framebuffer's depth and stencil, and its colour (to the clear colour set) when
    /// <paramref name="colour"/>. A window's depth shares its words with its stencil: a clear of depth
    /// alone keeps the stencil, a pass that reads every word, where clearing both writes them whole.
    /// Nothing here uses the stencil. Without the call, colour and depth are cleared as rlgl does.
    /// </summary>
    public static void ClearDepthAndStencil(bool colour)
    {
        Resolve();
        const int ColorBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;
        if (s_clear != null) s_clear((colour ? ColorBit : 0) | DepthBit | StencilBit);
        else
        {
            if (!colour) Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            if (!colour) Rlgl.ColorMask(true, true, true, true);
        }
    }

    /// <summary>Waits until the GPU has done everything asked of it so far (for timing a frame's drawing).</summary>
    public static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        Resolve();
        if (s_finish != null) s_finish();
    }

    /// <summary>Hands the GPU everything asked of it so far, raylib's queued drawing included, without waiting for it (software OpenGL starts rasterising).</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Resolve();
        if (s_flush != null) s_flush();
    }

    private static void Resolve()
    {
        if (s_resolved) return;
        s_resolved = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
        s_polygonOffset = (delegate* unmanaged[Cdecl]<float, float, void>)Pointer(lib, "glad_glPolygonOffset");
        s_enable = (delegate* unmanaged[Cdecl]<int, void>)Pointer(lib, "glad_glEnable");
        s_disable = (delegate* unmanaged[Cdecl]<int, void>)Pointer(lib, "glad_glDisable");
        s_finish = (delegate* unmanaged[Cdecl]<void>)Pointer(lib, "glad_glFinish");
        s_flush = (delegate* unmanaged[Cdecl]<void>)Pointer(lib, "glad_glFlush");
        s_texParameteri = (delegate* unmanaged[Cdecl]<int, int, int, void>)Pointer(lib, "glad_glTexParameteri");
        s_depthFunc = (delegate* unmanaged[Cdecl]<int, void>)Pointer(lib, "glad_glDepthFunc");
        s_clear = (delegate* unmanaged[Cdecl]<int, void>)Pointer(lib, "glad_glClear");
        s_blit = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void>)Pointer(lib, "glad_glBlitFramebuffer");
    }

    // glad keeps each entry point in an exported variable: read the variable, not the symbol.
    private static IntPtr Pointer(IntPtr lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var variable) ? *(IntPtr*)variable : IntPtr.Zero;
}

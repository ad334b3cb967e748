using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>The directional light's depth map: a depth texture on a framebuffer of its own.</summary>
public sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;

    // OpenGL's framebuffer targets and depth bit, for copying one map into another.
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    private readonly uint _fbo;

    public ShadowMap()
    {
        _fbo = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        if (_fbo == 0 || DepthTexture == 0)
        {
            Log.Warning("No framebuffer for the shadow map: the 3D view is drawn without shadows");
            return;
        }
        Rlgl.FramebufferAttach(_fbo, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(_fbo);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        if (!Valid) { Log.Warning("The shadow map framebuffer is incomplete: the 3D view is drawn without shadows"); return; }
        Valid = GlExtras.MakeComparingDepthTexture(DepthTexture);
        if (!Valid) Log.Warning("The shadow map cannot compare depths in its sampler here: the 3D view is drawn without shadows");
    }

    public bool Valid { get; }
    public uint DepthTexture { get; }

    public void Begin()
    {
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Starts drawing into this map over the depth it holds.</summary>
    public void BeginKeeping()
    {
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
    }

    /// <summary>Clears an area of this map (it must be the one being drawn into).</summary>
    public static void ClearArea(in ShadowMapArea area)
    {
        if (area.IsEmpty) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(area.X0, area.Y0, area.Width, area.Height);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Copies an area of <paramref name="source"/>'s depth into the same place of this map.</summary>
    public void CopyFrom(ShadowMap source, in ShadowMapArea area)
    {
        if (area.IsEmpty) return;
        Rlgl.BindFramebuffer(ReadFramebuffer, source._fbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, _fbo);
        GlExtras.BlitFramebuffer(area.X0, area.Y0, area.X1, area.Y1, Size, Size, DepthBufferBit);
    }

    /// <summary>Back to drawing into <paramref name="previous"/> (0: the window).</summary>
    public static void End(uint previous)
    {
        if (previous == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(previous);
    }

    public void Dispose()
    {
        // Unloading the framebuffer deletes its depth texture too.
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        else if (DepthTexture != 0) Rlgl.UnloadTexture(DepthTexture);
    }
}

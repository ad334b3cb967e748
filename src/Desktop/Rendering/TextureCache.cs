using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU: uploaded when first used and again after each Apply, released when
/// unused for a while. Rows go up bottom first, so texel (0, 0) sits at UV (0, 0) as in the engine.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public uint Id;
        public int Version;
        public int LastUsed;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
    }

    private readonly Dictionary<Texture2D, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> _evict = new();
    private int _frame;

    /// <summary>The OpenGL texture of <paramref name="texture"/>; raylib's white texel for null.</summary>
    public uint Get(Texture2D? texture)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        if (_textures.TryGetValue(texture, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == texture.Version && e.Filter == texture.filterMode && e.Wrap == texture.wrapMode) return e.Id;
            Rlgl.UnloadTexture(e.Id);
            _textures.Remove(texture);
        }
        uint id;
        fixed (byte* data = texture.rawData)
            id = Rlgl.LoadTexture(data, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return Rlgl.GetTextureIdDefault();
        int filter = texture.filterMode == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int wrap = texture.wrapMode == TextureWrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
        _textures[texture] = new Entry { Id = id, Version = texture.Version, LastUsed = _frame, Filter = texture.filterMode, Wrap = texture.wrapMode };
        return id;
    }

    /// <summary>The raylib texture for 2D drawing (size taken from the engine texture).</summary>
    public Raylib_cs.Texture2D GetForDrawing(Texture2D texture) => new()
    {
        Id = Get(texture),
        Width = texture.width,
        Height = texture.height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _evict.Clear();
        foreach (var kv in _textures) if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var t in _evict) { Rlgl.UnloadTexture(_textures[t].Id); _textures.Remove(t); }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Rlgl.UnloadTexture(e.Id);
        _textures.Clear();
    }
}

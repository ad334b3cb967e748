namespace Chiselwork.Engine;

/// <summary>
/// How a surface is drawn: a shader kind, a colour, an optional main texture and named float, colour
/// and texture properties ("_Smoothness", "_Metallic", "_EmissionColor" ...). A material is an asset:
/// clones share it; <see cref="Renderer.material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>Name of the colour property that <see cref="color"/> reads and writes.</summary>
    public const string ColorProperty = "_Color";
    /// <summary>Name of the texture property that <see cref="mainTexture"/> reads and writes.</summary>
    public const string MainTextureProperty = "_MainTex";
    /// <summary>Name of the float property for glossiness, 0 (matte) to 1 (mirror-like).</summary>
    public const string SmoothnessProperty = "_Smoothness";
    public const string MetallicProperty = "_Metallic";

    /// <summary>Queue of opaque materials; lower queues draw first.</summary>
    public const int GeometryQueue = 2000;
    /// <summary>Queue of blended materials, drawn after all opaque ones.</summary>
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private ShaderKind _shader;
    private int _renderQueue = -1;

    /// <summary>A material of the given kind, white, with smoothness 0.5 and metallic 0.</summary>
    public Material(ShaderKind shader = ShaderKind.Lit, string name = "Material")
    {
        this.name = name;
        _shader = shader;
        _colors[ColorProperty] = Color.white;
        _floats[SmoothnessProperty] = 0.5f;
        _floats[MetallicProperty] = 0f;
    }

    /// <summary>A copy of <paramref name="source"/> with every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        CopyPropertiesFrom(source);
    }

    /// <summary>Changes on every edit, so that a renderer re-reads only what changed.</summary>
    public int Version { get; private set; }

    public ShaderKind shader
    {
        get => _shader;
        set { _shader = value; Version++; }
    }

    /// <summary>The main colour (the "_Color" property).</summary>
    public Color color
    {
        get => _colors.TryGetValue(ColorProperty, out var c) ? c : Color.white;
        set { _colors[ColorProperty] = value; Version++; }
    }

    /// <summary>The main texture (the "_MainTex" property), or null for none.</summary>
    public Texture2D? mainTexture
    {
        get => _textures.TryGetValue(MainTextureProperty, out var t) ? t : null;
        set { _textures[MainTextureProperty] = value; Version++; }
    }

    /// <summary>Draw order: the shader kind's queue unless set; setting -1 goes back to it.</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader == ShaderKind.Lit ? GeometryQueue : TransparentQueue;
        set { _renderQueue = value < 0 ? -1 : value; Version++; }
    }

    /// <summary>True when the material is drawn blended (transparent kind, or an unlit colour with alpha below 1).</summary>
    public bool isTransparent => _shader == ShaderKind.LitTransparent || (_shader == ShaderKind.Unlit && color.a < 1f);

    /// <summary>True when a float, colour or texture property of that name is set.</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>The float property, or 0 when it is not set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour property, or transparent black when it is not set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.clear;

    public void SetTexture(string name, Texture2D? value)
    {
        _textures[name] = value;
        Version++;
    }

    /// <summary>The texture property, or null when it is not set.</summary>
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    /// <summary>Takes the shader kind, queue and every property of <paramref name="source"/> (the name stays).</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        _shader = source._shader;
        _renderQueue = source._renderQueue;
        _floats.Clear(); _colors.Clear(); _textures.Clear();
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        Version++;
    }

    /// <summary>The names of the float properties that are set (for the renderer's uniform upload).</summary>
    public Dictionary<string, float>.KeyCollection floatPropertyNames => _floats.Keys;
    public Dictionary<string, Color>.KeyCollection colorPropertyNames => _colors.Keys;

    public override string ToString() => $"Material '{name}' ({_shader})";
}

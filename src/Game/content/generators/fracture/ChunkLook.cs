namespace Chiselwork.Game.Content;

/// <summary>How the pieces of one level type look and weigh.</summary>
public sealed class ChunkLook(string name, Color colour, float smoothness, float density, Func<PixelImage> texture)
{
    public readonly string m_name = name;
    /// <summary>Material colour; the pieces' vertex colours and the texture shade it facet by facet.</summary>
    public readonly Color m_colour = colour;
    public readonly float m_smoothness = smoothness;
    /// <summary>Mass per cubic unit of piece.</summary>
    public readonly float m_density = density;
    private readonly Func<PixelImage> m_texture = texture;

    private Material? m_material;

    /// <summary>The tileable surface picture (drawn on first use).</summary>
    public PixelImage Texture => m_texture();

    /// <summary>A fresh material for the pieces of this look (the texture is shared).</summary>
    public Material CreateMaterial()
    {
        var material = new Material(ShaderKind.Lit, m_name) { color = m_colour, mainTexture = ArtLibrary.Texture(Texture, repeat: true) };
        material.SetFloat(Material.SmoothnessProperty, m_smoothness);
        return material;
    }

    /// <summary>One shared material of this look, for previews and effects.</summary>
    public Material Material => m_material ??= CreateMaterial();
}

/// <summary>Grey-brown stone: heavy, matte, speckled.</summary>
public static class StoneLook
{
    public static readonly ChunkLook LOOK = new("Stone", Color.FromHex("#A89C8C"), 0.15f, 2.5f, () => ArtLibrary.StoneTexture);
}

/// <summary>Leafy green bush: light, a little glossy, leaves all over.</summary>
public static class BushLook
{
    public static readonly ChunkLook LOOK = new("Bush", Color.FromHex("#5FAE4E"), 0.3f, 0.6f, () => ArtLibrary.LeafTexture);
}

namespace Chiselwork.Engine;

/// <summary>How the desktop renderer shades a material.</summary>
public enum ShaderKind
{
    /// <summary>Opaque, lit by the scene's lights (colour, texture, smoothness, metallic).</summary>
    Lit,
    /// <summary>Lit and alpha-blended, drawn after the opaque geometry, back to front.</summary>
    LitTransparent,
    /// <summary>Colour and texture only, no lighting; alpha-blended when the colour is not opaque.</summary>
    Unlit,
}

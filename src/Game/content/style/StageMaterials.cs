/*
 * Builds a set of materials in field initialisers, so each new instance makes its own and whoever
 * holds it shares them by reference. Changing a colour or smoothness on one therefore shows on
 * everything drawn with it. The static helpers keep no state and return a new material on each
 * call.
 */
namespace Chiselwork.Game.Content;

/// <summary>The materials of the stage, the wall and the tools; made once per content registration and shared.</summary>
internal sealed class StageMaterials
{
    public readonly Material Stone = StoneLook.LOOK.CreateMaterial();
    public readonly Material Bush = BushLook.LOOK.CreateMaterial();
    public readonly Material Podium = Lit("Podium", new Color(0.86f, 0.84f, 0.8f), 0.25f);
    public readonly Material Steel = Lit("Steel", new Color(0.72f, 0.75f, 0.8f), 0.8f);
    public readonly Material Wood = Lit("Wood", new Color(0.55f, 0.36f, 0.2f), 0.2f);
    public readonly Material Cloth = Lit("Cloth", Color.white, 0.04f);
    public readonly Material HammerHead = Lit("HammerHead", new Color(0.62f, 0.64f, 0.68f), 0.75f);
    public readonly Material Shadow = Transparent("Shadow", new Color(0.05f, 0.04f, 0.06f, 0.55f));
    /// <summary>
    /// The position in the array equals the number passed to ArtLibrary, so Backgrounds[2] is
    /// background 2; keep the order when adding one.
    /// </summary>
    public readonly Material[] Backgrounds =
    {
        ArtLibrary.CreateBackgroundMaterial(0), ArtLibrary.CreateBackgroundMaterial(1),
        ArtLibrary.CreateBackgroundMaterial(2), ArtLibrary.CreateBackgroundMaterial(3),
    };
    public static Material Lit(string name, Color colour, float smoothness)
    {
        var m = new Material(ShaderKind.Lit, name) { color = colour };
        m.SetFloat(Material.SmoothnessProperty, smoothness);
        return m;
    }

    public static Material Unlit(string name, Color colour) => new(ShaderKind.Unlit, name) { color = colour };

    /// <summary>
    /// The queue is set along with the shader kind so that these draw after opaque surfaces and
    /// blend over them; the colour's alpha, 0.55 for Shadow, sets how much they cover.
    /// </summary>
    public static Material Transparent(string name, Color colour) =>
        new(ShaderKind.LitTransparent, name) { color = colour, renderQueue = Material.TransparentQueue };
}

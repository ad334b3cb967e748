using System.Threading;

namespace Chiselwork.Game.Content;

/// <summary>
/// The gallery's materials and meshes, made once per run and shared by every opening: the statues
/// themselves are the levels' own sculpture meshes, polished as they end a level.
/// </summary>
internal static class GalleryLook
{
    /// <summary>The warm cream behind the cards.</summary>
    public static readonly Color BACKGROUND = Color.FromHex("#F3E7D0");
    /// <summary>The card of a level not yet finished.</summary>
    public static readonly Color LOCKED_CARD = Color.FromHex("#B9ADA2");
    public static readonly Color SILHOUETTE = Color.FromHex("#4A3C33");

    private static readonly Lazy<Material>[] s_polished = BuildPolished();
    private static readonly Lazy<Material> s_silhouette = new(() => StageMaterials.Unlit("GallerySilhouette", SILHOUETTE), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> s_podium = new(() => StageMaterials.Lit("GalleryPodium", new Color(0.86f, 0.84f, 0.8f), 0.25f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material>[] s_backdrops = BuildBackdrops();
    private static readonly Lazy<Mesh> s_podiumMesh = new(() => new ShapeBuilder().Cylinder(Vector3.Zero, 1f, 1f, 48).ToMesh("GalleryPodium"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> s_backdropMesh = new(() => ArtLibrary.BackdropMesh(BACKDROP_WIDTH, BACKDROP_HEIGHT), LazyThreadSafetyMode.ExecutionAndPublication);

    public const float BACKDROP_WIDTH = 90f;
    public const float BACKDROP_HEIGHT = 60f;

    /// <summary>A sculpture's material with the gloss polishing leaves on it.</summary>
    public static Material Polished(SculptureId id) => s_polished[(int)id].Value;
    public static Material Silhouette => s_silhouette.Value;
    public static Material Podium => s_podium.Value;
    /// <summary>A unit cylinder (radius 1, height 1, centred), scaled to each statue's podium.</summary>
    public static Mesh PodiumMesh => s_podiumMesh.Value;
    public static Mesh BackdropMesh => s_backdropMesh.Value;

    /// <summary>The backdrop a level is played in front of (the palettes take turns with the level index).</summary>
    public static Material Backdrop(int levelIndex) => s_backdrops[PaletteIndex(levelIndex)].Value;

    /// <summary>The card colour of a finished level: the middle of its backdrop's gradient.</summary>
    public static Color Card(int levelIndex) => ArtLibrary.PaletteForLevel(levelIndex).At(0.5f);

    private static int PaletteIndex(int levelIndex)
    {
        int n = ArtLibrary.PALETTES.Count;
        return ((levelIndex % n) + n) % n;
    }

    private static Lazy<Material>[] BuildPolished()
    {
        var all = SculptureLibrary.All;
        var slots = new Lazy<Material>[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            var id = all[i];
            slots[(int)id] = new Lazy<Material>(() =>
            {
                var m = SculptureLibrary.CreateMaterial(id);
                m.name = id + "GalleryStatue";
                m.SetFloat(Material.SmoothnessProperty, 1f);
                return m;
            }, LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return slots;
    }

    private static Lazy<Material>[] BuildBackdrops()
    {
        var slots = new Lazy<Material>[ArtLibrary.PALETTES.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            int index = i;
            slots[i] = new Lazy<Material>(() => ArtLibrary.CreateBackgroundMaterial(index), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return slots;
    }
}

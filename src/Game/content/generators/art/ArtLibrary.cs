using System.Threading;

namespace Chiselwork.Game.Content;

/// <summary>
/// The game's drawn art beyond plain rounded boxes, circles and stars: backgrounds, tool icons,
/// confetti, particle puffs and the stone and leaf textures. Each picture is drawn once and shared.
/// </summary>
public static class ArtLibrary
{
    /// <summary>Four backgrounds that take turns with the level: dawn, mint, lavender, peach.</summary>
    public static readonly IReadOnlyList<BackgroundPalette> PALETTES = new[]
    {
        new BackgroundPalette("Sky", Color.FromHex("#8EC9F2"), Color.FromHex("#F3E7D0"), Color.FromHex("#FF8A3D"), Color.FromHex("#C9B99A")),
        new BackgroundPalette("Mint", Color.FromHex("#9FE3C8"), Color.FromHex("#F4F1D6"), Color.FromHex("#FF6F7D"), Color.FromHex("#A8C79A")),
        new BackgroundPalette("Lavender", Color.FromHex("#C3B2F0"), Color.FromHex("#F8E3EC"), Color.FromHex("#FFB23D"), Color.FromHex("#BFA9C9")),
        new BackgroundPalette("Peach", Color.FromHex("#FFC29E"), Color.FromHex("#FFF1DC"), Color.FromHex("#3DA5FF"), Color.FromHex("#D9B48F")),
    };

    /// <summary>Confetti colours, bright against every palette.</summary>
    public static readonly Color[] CONFETTI_COLOURS =
    {
        Color.FromHex("#FF5E7E"), Color.FromHex("#FFC93D"), Color.FromHex("#4CD2A0"), Color.FromHex("#4DA3FF"), Color.FromHex("#B57BFF"),
    };

    private static readonly Lazy<PixelImage> s_chisel = new(DrawChisel, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<PixelImage> s_hammer = new(DrawHammer, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<PixelImage> s_gear = new(DrawGear, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<PixelImage> s_puff = new(DrawPuff, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<PixelImage> s_sparkle = new(DrawSparkle, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<PixelImage> s_confetti = new(DrawConfetti, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<PixelImage> s_stone = new(() => DrawSurface("StoneTexture", 128, stone: true), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<PixelImage> s_leaves = new(() => DrawSurface("LeafTexture", 128, stone: false), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<PixelImage>[] s_backgrounds = BuildBackgroundSlots();

    public static PixelImage ChiselIcon => s_chisel.Value;
    public static PixelImage HammerIcon => s_hammer.Value;
    /// <summary>A white cog for the settings button (tint it).</summary>
    public static PixelImage GearIcon => s_gear.Value;
    /// <summary>A soft round puff for dust particles (white; tint it).</summary>
    public static PixelImage Puff => s_puff.Value;
    /// <summary>A four-pointed glint for polishing sparkles (white; tint it).</summary>
    public static PixelImage Sparkle => s_sparkle.Value;
    /// <summary>A white confetti strip with rounded ends, on a square (tint it with a confetti colour).</summary>
    public static PixelImage Confetti => s_confetti.Value;
    /// <summary>Tileable grey speckle for stone chunks (multiplied by the stone colour).</summary>
    public static PixelImage StoneTexture => s_stone.Value;
    /// <summary>Tileable overlapping leaves for bush chunks (multiplied by the bush colour).</summary>
    public static PixelImage LeafTexture => s_leaves.Value;

    private static readonly Dictionary<PixelImage, Texture2D> s_textures = new();

    /// <summary>
    /// The shared texture of a picture (made on first use). Surfaces repeat; icons and puffs clamp
    /// so that their transparent border does not bleed in from the far side.
    /// </summary>
    public static Texture2D Texture(PixelImage image, bool repeat = false)
    {
        lock (s_textures)
        {
            if (s_textures.TryGetValue(image, out var cached)) return cached;
            var texture = new Texture2D(image.m_width, image.m_height, image.m_name)
            {
                wrapMode = repeat ? TextureWrapMode.Repeat : TextureWrapMode.Clamp,
                filterMode = FilterMode.Bilinear,
            };
            for (int y = 0; y < image.m_height; y++)
                for (int x = 0; x < image.m_width; x++) texture.SetPixel(x, y, image[x, y]);
            texture.Apply();
            s_textures[image] = texture;
            return texture;
        }
    }

    private static readonly Dictionary<PixelImage, Sprite> s_sprites = new();

    /// <summary>The shared UI sprite of a picture, pivot at its centre (made on first use).</summary>
    public static Sprite Sprite(PixelImage image)
    {
        lock (s_sprites)
        {
            if (s_sprites.TryGetValue(image, out var cached)) return cached;
            var sprite = global::Chiselwork.Engine.Sprite.Create(Texture(image));
            s_sprites[image] = sprite;
            return sprite;
        }
    }

    /// <summary>The palette for a level index; four palettes take turns.</summary>
    public static BackgroundPalette PaletteForLevel(int levelIndex) => PALETTES[((levelIndex % PALETTES.Count) + PALETTES.Count) % PALETTES.Count];

    /// <summary>The gradient picture of a palette, 8 x 256, to stretch over the background.</summary>
    public static PixelImage Background(int paletteIndex) => s_backgrounds[paletteIndex].Value;

    private static Lazy<PixelImage>[] BuildBackgroundSlots()
    {
        var slots = new Lazy<PixelImage>[PALETTES.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            int index = i;
            slots[i] = new Lazy<PixelImage>(() => DrawBackground(PALETTES[index]), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return slots;
    }

    /// <summary>A flat quad facing -z (towards the camera), UVs from 0 at the bottom left to 1 at the top right, for a gradient backdrop.</summary>
    public static Mesh BackdropMesh(float width, float height, float reach = 0f)
    {
        // A grid of 3 x 3 quads: the middle one shows the whole gradient, the outer ones carry its
        // edge colours on by <paramref name="reach"/> (the same texture rows, stretched).
        float w = width * 0.5f, h = height * 0.5f;
        float[] xs = { -w - reach, -w, w, w + reach };
        float[] ys = { -h - reach, -h, h, h + reach };
        float[] us = { 0f, 0f, 1f, 1f };
        float[] vs = { 0f, 0f, 1f, 1f };
        var vertices = new Vector3[16];
        var normals = new Vector3[16];
        var uv = new Vector2[16];
        var colors = new Color[16];
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 4; i++)
            {
                int k = j * 4 + i;
                vertices[k] = new Vector3(xs[i], ys[j], 0f);
                normals[k] = -Vector3.UnitZ;
                uv[k] = new Vector2(us[i], vs[j]);
                colors[k] = Color.white;
            }
        var triangles = new List<int>(54);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (reach <= 0f && (i != 1 || j != 1)) continue;
                int a = j * 4 + i, b = a + 1, c = a + 5, d = a + 4;
                // Wound so that cross(b - a, c - a) points at the camera.
                triangles.AddRange(new[] { a, c, b, a, d, c });
            }
        return new Mesh("Backdrop") { vertices = vertices, normals = normals, uv = uv, colors = colors, triangles = triangles.ToArray() };
    }

    /// <summary>A fresh unlit material showing a palette's gradient.</summary>
    // The backdrop is opaque: in the solid pass it covers the window without blending over every pixel.
    public static Material CreateBackgroundMaterial(int paletteIndex) =>
        new(ShaderKind.Unlit, "Background-" + PALETTES[paletteIndex].m_name)
        {
            color = Color.white,
            mainTexture = Texture(Background(paletteIndex)),
            renderQueue = Material.GeometryQueue,
        };

    private static PixelImage DrawBackground(BackgroundPalette palette)
    {
        var img = new PixelImage("Background" + palette.m_name, 8, 256);
        for (int y = 0; y < img.m_height; y++)
            for (int x = 0; x < img.m_width; x++) img[x, y] = palette.At(y / (img.m_height - 1f));
        return img;
    }

    private static PixelImage DrawChisel()
    {
        var img = new PixelImage("ChiselIcon", 128, 128);
        var wood = Color.FromHex("#C8834A"); var woodDark = Color.FromHex("#8F5530");
        var steel = Color.FromHex("#C9D3DD"); var steelDark = Color.FromHex("#7F8C99");
        // Diagonal: handle bottom left, blade top right.
        img.Paint(p => Shape2D.Capsule(p, new Vector2(22, 22), new Vector2(58, 58), 14, 12), woodDark);
        img.Paint(p => Shape2D.Capsule(p, new Vector2(22, 22), new Vector2(58, 58), 11, 9), wood);
        img.Paint(p => Shape2D.RoundBox(p, new Vector2(62, 62), new Vector2(14, 5), 2, 45), steelDark);
        img.Paint(p => Shape2D.Capsule(p, new Vector2(64, 64), new Vector2(100, 100), 9, 11), steelDark);
        img.Paint(p => Shape2D.Capsule(p, new Vector2(64, 64), new Vector2(100, 100), 6.5f, 8.5f), steel);
        img.Paint(p => Shape2D.RoundBox(p, new Vector2(104, 104), new Vector2(12, 4), 1.5f, -45), steel);
        img.Paint(p => Shape2D.Capsule(p, new Vector2(70, 66), new Vector2(96, 92), 1.5f, 1.5f), Color.white.WithAlpha(0.7f));
        return img;
    }

    private static PixelImage DrawHammer()
    {
        var img = new PixelImage("HammerIcon", 128, 128);
        var wood = Color.FromHex("#C8834A"); var woodDark = Color.FromHex("#8F5530");
        var steel = Color.FromHex("#9AA6B2"); var steelDark = Color.FromHex("#5E6A76");
        img.Paint(p => Shape2D.Capsule(p, new Vector2(26, 24), new Vector2(74, 82), 10, 8), woodDark);
        img.Paint(p => Shape2D.Capsule(p, new Vector2(26, 24), new Vector2(74, 82), 7.5f, 5.5f), wood);
        img.Paint(p => Shape2D.RoundBox(p, new Vector2(80, 90), new Vector2(34, 16), 7, -50), steelDark);
        img.Paint(p => Shape2D.RoundBox(p, new Vector2(80, 90), new Vector2(30, 12), 5, -50), steel);
        img.Paint(p => Shape2D.RoundBox(p, new Vector2(86, 98), new Vector2(20, 2.5f), 2, -50), Color.white.WithAlpha(0.6f));
        return img;
    }

    private static PixelImage DrawGear()
    {
        var img = new PixelImage("GearIcon", 128, 128);
        var c = new Vector2(64, 64);
        const int TEETH = 8;
        img.Paint(p =>
        {
            var q = p - c;
            float angle = MathF.Atan2(q.Y, q.X);
            // A rounded square wave around the rim gives the teeth.
            float tooth = Mathf.Clamp01(MathF.Cos(angle * TEETH) * 2.5f + 0.5f);
            float rim = q.Length() - (44f + 14f * tooth);
            float hole = 18f - q.Length();
            return MathF.Max(rim, hole);
        }, Color.white);
        return img;
    }

    private static PixelImage DrawPuff()
    {
        var img = new PixelImage("Puff", 64, 64);
        var c = new Vector2(32, 32);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float r = (new Vector2(x + 0.5f, y + 0.5f) - c).Length() / 31f;
                float a = Mathf.Clamp01(1f - r);
                img[x, y] = new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
            }
        return img;
    }

    private static PixelImage DrawSparkle()
    {
        var img = new PixelImage("Sparkle", 64, 64);
        var c = new Vector2(32, 32);
        img.Paint(p => Shape2D.Star(p, c, 30, 6, 4), Color.white);
        img.Paint(p => Shape2D.Star(p, c, 14, 4, 4, 45), Color.white.WithAlpha(0.7f));
        return img;
    }

    private static PixelImage DrawConfetti()
    {
        // Square, as particles are drawn on squares: a strip across the middle.
        var img = new PixelImage("Confetti", 32, 32);
        img.Paint(p => Shape2D.RoundBox(p, new Vector2(16, 16), new Vector2(14, 6), 3, 25f), Color.white);
        return img;
    }

    /// <summary>
    /// A tileable surface: speckled grain for stone, or leaf shapes with veins for bush. Noise is
    /// sampled on a torus so that opposite edges meet.
    /// </summary>
    private static PixelImage DrawSurface(string name, int size, bool stone)
    {
        var img = new PixelImage(name, size, size);
        float R = size / (2f * MathF.PI);
        float Noise(float x, float y, float scale)
        {
            float ax = x / size * 2f * MathF.PI, ay = y / size * 2f * MathF.PI;
            return Perlin.Noise3(MathF.Cos(ax) * scale, MathF.Sin(ax) * scale + MathF.Cos(ay) * scale, MathF.Sin(ay) * scale);
        }
        if (stone)
        {
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float n = 0.55f * Noise(x, y, 1.5f) + 0.3f * Noise(x, y, 4f) + 0.15f * Noise(x, y, 9f);
                    float v = Mathf.Clamp01(0.86f + 0.22f * n);
                    img[x, y] = new Color(v, v * 0.98f, v * 0.95f);
                }
            return img;
        }
        img.Fill(new Color(0.62f, 0.7f, 0.6f));
        var rng = new ContentRandom(424242UL);
        for (int i = 0; i < 70; i++)
        {
            var c = new Vector2(rng.Range(0f, size), rng.Range(0f, size));
            float angle = rng.Range(0f, 360f), length = rng.Range(9f, 15f), width = length * 0.45f;
            float tone = rng.Range(0.78f, 1f);
            var dir = Shape2D.Rotate(Vector2.UnitX, angle);
            // Drawn nine times, shifted by the tile size, so that leaves cross the edges and wrap.
            for (int ox = -1; ox <= 1; ox++)
                for (int oy = -1; oy <= 1; oy++)
                {
                    var at = c + new Vector2(ox * size, oy * size);
                    if (at.X < -length || at.Y < -length || at.X > size + length || at.Y > size + length) continue;
                    PaintLeaf(img, at, dir, length, width, new Color(tone, tone, tone));
                }
        }
        return img;
    }

    private static void PaintLeaf(PixelImage img, Vector2 centre, Vector2 dir, float length, float width, Color tone)
    {
        var normal = new Vector2(-dir.Y, dir.X);
        int x0 = Math.Max(0, (int)(centre.X - length - 2)), x1 = Math.Min(img.m_width - 1, (int)(centre.X + length + 2));
        int y0 = Math.Max(0, (int)(centre.Y - length - 2)), y1 = Math.Min(img.m_height - 1, (int)(centre.Y + length + 2));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - centre;
                float along = Vector2.Dot(p, dir) / length, across = Vector2.Dot(p, normal);
                if (MathF.Abs(along) >= 1f) continue;
                float halfWidth = width * MathF.Sqrt(1f - along * along) * (1f - 0.25f * along);
                float d = MathF.Abs(across) - halfWidth;
                float cover = Mathf.Clamp01(0.5f - d);
                if (cover <= 0f) continue;
                // Darker towards the edge, with a pale vein down the middle.
                float shade = 0.82f + 0.18f * (1f - MathF.Abs(across) / MathF.Max(halfWidth, 0.5f));
                if (MathF.Abs(across) < 0.6f) shade = 1.08f;
                img.Blend(x, y, new Color(Mathf.Clamp01(tone.r * shade), Mathf.Clamp01(tone.g * shade), Mathf.Clamp01(tone.b * shade)), cover);
            }
    }
}

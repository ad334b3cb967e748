/*
 * Checks generated sounds, pictures and sculpture data once they have been turned into engine
 * clips, textures, sprites, meshes and materials. Most tests compare an asset with the data it was
 * made from, and several ask for the same asset twice to pin down whether it is shared. Clips,
 * textures and sprites must come back as the same object, whereas each sculpture material must be
 * a new one. No test here needs a host.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Content;

/// <summary>The generated data as engine assets: clips, textures, the dust veil and materials.</summary>
public class ContentAssetTests
{
    [Fact]
    public void Engine_clips_carry_the_synthesized_samples_and_are_shared()
    {
        var synth = SoundSynth.Build(SoundId.MusicMain);
        var clip = SoundSynth.Clip(SoundId.MusicMain);
        Assert.Same(clip, SoundSynth.Clip(SoundId.MusicMain));
        Assert.Equal(synth.FrameCount, clip.samples);
        Assert.Equal(2, clip.channels);
        Assert.Equal(44100, clip.frequency);
        Assert.Equal(synth.Length, clip.length, 3);
        Assert.Equal(SoundSynth.VariantCount(SoundId.ChiselClink), SoundSynth.Clips(SoundId.ChiselClink).Length);
        // Variant names count from 1 while the array counts from 0, so index 1 carries the number
        // 2.
        Assert.Equal("ChiselClink2", SoundSynth.Clips(SoundId.ChiselClink)[1].name);
    }

    [Fact]
    public void Textures_repeat_for_surfaces_and_keep_the_picture()
    {
        var stone = ArtLibrary.Texture(ArtLibrary.StoneTexture, repeat: true);
        Assert.Same(stone, ArtLibrary.Texture(ArtLibrary.StoneTexture, repeat: true));
        Assert.Equal(TextureWrapMode.Repeat, stone.wrapMode);
        var img = ArtLibrary.StoneTexture;
        var texel = stone.GetPixel(5, 7);
        // The texture may differ from the picture by half a step of an 8-bit channel, about 0.002,
        // plus a little float rounding.
        Assert.True(MathF.Abs(img[5, 7].r - texel.r) <= 0.5f / 255f + 1e-6f, $"texel {texel} for {img[5, 7]}");
        Assert.Equal(TextureWrapMode.Clamp, ArtLibrary.Texture(ArtLibrary.ChiselIcon).wrapMode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Surface_textures_tile_without_a_visible_seam(bool stone)
    {
        var img = stone ? ArtLibrary.StoneTexture : ArtLibrary.LeafTexture;
        // Across the wrap the step between edge texels is like a step inside the picture.
        float seam = 0f, inside = 0f;
        // Both sums run over all rows: one takes the step from the last column to the first, the
        // other a step between neighbouring columns in the middle. The constant 0.5 in the limit
        // keeps it above zero when the middle columns hardly differ.
        for (int y = 0; y < img.m_height; y++)
        {
            seam += Difference(img[img.m_width - 1, y], img[0, y]);
            inside += Difference(img[img.m_width / 2, y], img[img.m_width / 2 + 1, y]);
        }
        Assert.True(seam < inside * 2f + 0.5f, $"seam {seam} against {inside} inside");
    }

    [Fact]
    public void Sprites_show_the_whole_picture_and_are_shared()
    {
        var sprite = ArtLibrary.Sprite(ArtLibrary.HammerIcon);
        Assert.Same(sprite, ArtLibrary.Sprite(ArtLibrary.HammerIcon));
        Assert.Same(ArtLibrary.Texture(ArtLibrary.HammerIcon), sprite.texture);
        Assert.Equal(ArtLibrary.HammerIcon.m_width, (int)sprite.rect.width);
    }

    [Fact]
    public void Icons_are_drawn_on_a_clear_background()
    {
        foreach (var icon in new[] { ArtLibrary.ChiselIcon, ArtLibrary.HammerIcon, ArtLibrary.Sparkle })
        {
            // The corner pixel stands for the background and must be fully clear, while at least
            // one pixel has to be almost opaque so that an empty picture fails.
            Assert.Equal(0f, icon[0, 0].a);
            Assert.Contains(icon.m_pixels, p => p.a > 0.99f);
        }
    }

    [Fact]
    public void Palettes_take_turns_with_the_level()
    {
        Assert.Equal(4, ArtLibrary.PALETTES.Count);
        // With four palettes the choice comes round again after four levels, so levels 1 and 5
        // share one object.
        Assert.Same(ArtLibrary.PaletteForLevel(1), ArtLibrary.PaletteForLevel(5));
        Assert.NotSame(ArtLibrary.PaletteForLevel(1), ArtLibrary.PaletteForLevel(2));
        Assert.Equal(ArtLibrary.PALETTES[0].m_top, ArtLibrary.Background(0)[0, 255]);
    }

    [Fact]
    public void The_backdrop_is_opaque_so_it_is_never_blended_over_the_whole_window()
    {
        for (int i = 0; i < ArtLibrary.PALETTES.Count; i++)
        {
            var backdrop = ArtLibrary.CreateBackgroundMaterial(i);
            Assert.False(backdrop.isTransparent);
            // The queue is checked as well as the flag, because a material can be opaque and still
            // be sorted among the transparent ones.
            Assert.True(backdrop.renderQueue < Material.TransparentQueue);
        }
    }

    [Fact]
    public void The_dust_veil_is_a_closed_shell_just_outside_the_sculpture()
    {
        var surface = SculptureLibrary.Get(SculptureId.Heart);
        var veil = SculptureLibrary.Veil(SculptureId.Heart);
        Assert.Null(MeshTopology.ClosedAndConsistent(veil));
        // A larger enclosed volume shows that the veil is bigger overall; the sampled vertices,
        // one in 97, then show that it lies outside the surface, where the distance is positive.
        Assert.True(MeshTopology.SignedVolume(veil) > MeshTopology.SignedVolume(surface));
        var shape = SculptureLibrary.Shape(SculptureId.Heart);
        foreach (var p in veil.vertices.Where((_, i) => i % 97 == 0)) Assert.True(shape.Distance(p) > 0f);
    }

    [Fact]
    public void Sculptures_start_matte_and_dusty()
    {
        var material = SculptureLibrary.CreateMaterial(SculptureId.Cat);
        Assert.Equal(0f, material.GetFloat(Material.SmoothnessProperty));
        // Each call has to give a new material, so that a change of smoothness or colour on one
        // sculpture does not reach another.
        Assert.NotSame(material, SculptureLibrary.CreateMaterial(SculptureId.Cat));
        var dust = SculptureLibrary.CreateVeilMaterial(SculptureId.Cat);
        Assert.True(dust.isTransparent);
        Assert.True(dust.color.a > 0.5f);
    }

    /// <summary>
    /// Adds up the differences of the three colour channels and leaves alpha out, so black against
    /// white gives 3.
    /// </summary>
    private static float Difference(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
}

/*
 * Checks the parts around the play area: the camera's fitted rectangle, the palette chosen for a
 * level, the background material and the removal of fallen objects. The rectangle and palette
 * rules are tested by direct calls, the rest by adding components to a host and running frames or
 * sending an event.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Gameplay;

public class SceneDressingTests
{
    /// <summary>
    /// The expected values imply a target aspect of about 0.561. A wider screen narrows the
    /// rectangle and a taller one shortens it, centred in both cases: 1125 / 2436 = 0.462, 0.462 /
    /// 0.561 = 0.823, and (1 - 0.823) / 2 = 0.088 is the offset. Only the ratio matters, so 540 x
    /// 960 matches 1080 x 1920.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.0014f, 0f, 0.9972f, 1f)]
    [InlineData(1125, 2436, 0f, 0.0883f, 1f, 0.8233f)]
    [InlineData(1920, 1080, 0.3419f, 0f, 0.3162f, 1f)]
    [InlineData(540, 960, 0.0014f, 0f, 0.9972f, 1f)]
    public void The_camera_fits_the_portrait_aspect_with_bands_on_the_long_sides(int width, int height, float x, float y, float w, float h)
    {
        var r = CameraAutoFit.FitRect(width, height);
        Assert.Equal(x, r.x, 3);
        Assert.Equal(y, r.y, 3);
        Assert.Equal(w, r.width, 3);
        Assert.Equal(h, r.height, 3);
    }

    [Fact]
    public void The_camera_rectangle_is_set_when_it_starts()
    {
        using var host = TestHost.Create();
        // The size must be set before the frame that starts the component, because the rectangle
        // is worked out then.
        Display.SetSize(1125, 2436);
        var so = new SceneObject("Cam");
        var cam = so.AddComponent<Camera>();
        so.AddComponent<CameraAutoFit>();
        host.Frame();
        Assert.Equal(0.8233f, cam.rect.height, 3);
        Assert.Equal(0.0883f, cam.rect.y, 3);
    }

    /// <summary>
    /// The index is level % palettes: 7 % 3 = 1, while 8 % 4 and 5 % 1 wrap to 0.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 1)]
    [InlineData(0, 4, 0)]
    [InlineData(8, 4, 0)]
    [InlineData(5, 1, 0)]
    public void Palettes_cycle_with_the_level_index(int level, int palettes, int expected)
    {
        using var host = TestHost.Create();
        var manager = new SceneObject("Palettes").AddComponent<ProjectPaletteManager>();
        for (int i = 0; i < palettes; i++) manager.m_palettes.Add(new ProjectPalette { name = "P" + i });
        Assert.Equal("P" + expected, manager.GetPaletteForLevel(level)!.name);
    }

    [Fact]
    public void The_background_takes_the_palette_material_and_keeps_its_own_without_one()
    {
        using var rig = new GameRig();
        var own = new Material(ShaderKind.Unlit, "Own");
        var green = new Material(ShaderKind.Unlit, "Green");
        var palettes = new SceneObject("Palettes").AddComponent<ProjectPaletteManager>();
        // Level 0 picks this palette, whose missing material must leave the renderer's own in
        // place.
        palettes.m_palettes.Add(new ProjectPalette { name = "P0", BGColour = null });
        palettes.m_palettes.Add(new ProjectPalette { name = "P1", BGColour = green });
        var bg = new SceneObject("Background");
        var renderer = bg.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = own;
        bg.AddComponent<Recolour>();
        rig.Host.Frame();
        Assert.Same(own, renderer.sharedMaterial);

        ZVGameplay.GameProgressManager.Instance.CompleteStage(1, -1);
        // No frame runs before the check, so the material has to change while the event is being
        // handled. Progress must already be at level 1 by then, or P0 would be picked again.
        GameplayEvents.SendRestartGameEvent();
        Assert.Same(green, renderer.sharedMaterial);
    }

    /// <summary>
    /// The two heights sit just either side of -50. Nothing moves the object, so its starting
    /// height alone decides.
    /// </summary>
    [Theory]
    [InlineData(-49.9f, true)]
    [InlineData(-50.1f, false)]
    public void Objects_that_fall_out_of_the_world_remove_themselves(float height, bool survives)
    {
        using var host = TestHost.Create();
        var so = new SceneObject("Falling");
        so.transform.position = new Vector3(0f, height, 0f);
        so.AddComponent<ParticleKiller>();
        host.RunFrames(2);
        Assert.Equal(survives, so.IsAlive);
    }
}

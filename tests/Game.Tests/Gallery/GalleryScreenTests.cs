/*
 * Runs the gallery inside the real first scene through GalleryRig, which feeds pointer input and
 * steps the frames, while the tests add wheel and key input themselves. Scene, input and cameras
 * are reached through statics, so each test builds its own rig and disposes it at the end. Some
 * tests follow the behaviour from the cards to the large view and back; the others measure screen
 * rectangles at several window shapes.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Gallery;

/// <summary>The gallery in the real first scene: opened, looked at, turned and left through the pointer.</summary>
public class GalleryScreenTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(5000)]
    public void Cards_show_the_finished_statues_polished_and_the_others_as_silhouettes(int savedLevel)
    {
        using var rig = new GalleryRig(savedLevel);
        var gallery = rig.OpenFromStartScreen();
        var stage = gallery.Stage!;
        // The saved index may run past the catalog: 5000 still means 12 finished statues, and the
        // rest shows only as repeats in the count text.
        int finished = Math.Min(savedLevel, LevelCatalog.LEVELS.Count);
        Assert.Equal(LevelCatalog.LEVELS.Count, stage.PlinthCount);
        for (int i = 0; i < stage.PlinthCount; i++)
        {
            Assert.True(stage.IsStatueShown(i));
            var material = stage.CardMaterial(i);
            // Finished cards are polished to full smoothness. The others must share the one
            // silhouette material, so that check compares references, not looks.
            if (i < finished) Assert.Equal(1f, material.GetFloat(Material.SmoothnessProperty));
            else Assert.Same(GalleryLook.Silhouette, material);
            // Card objects are named from 1 while the stage counts from 0, so index 0 is Card1.
            Assert.Equal(i < finished, SceneObject.Find($"Card{i + 1}")!.GetComponent<Button>()!.interactable);
            Assert.Equal(i >= finished, SceneObject.Find($"Card{i + 1}")!.transform.Find("Locked") is not null);
        }
        string count = Assert.IsType<Text>(SceneObject.Find("Count")!.GetComponent<Text>()).text;
        Assert.StartsWith($"{finished} / 12", count);
        // At 12 or below the repeat part must be missing. For 5000 the text sought is "+4,988
        // repeat", without the plural ending so that one form fits both.
        Assert.Equal(savedLevel > 12, count.Contains($"+{savedLevel - 12:N0} repeat", StringComparison.Ordinal));
    }

    [Fact]
    public void A_statue_opens_large_turns_zooms_within_limits_and_the_way_back_leads_to_the_start_screen()
    {
        using var rig = new GalleryRig(savedLevel: 5);
        // Held from before the gallery opens, so the end of the test can check that this same
        // camera is enabled and main again.
        var mainCamera = Camera.main;
        Assert.NotNull(mainCamera);
        var gallery = rig.OpenFromStartScreen();
        var stage = gallery.Stage!;
        // The game's own view rests under the gallery.
        Assert.False(mainCamera!.enabled);

        // Finished statues turn in their cards; silhouettes stand still.
        float turning = stage.CardYaw(0), still = stage.CardYaw(7);
        // With 5 levels saved, card 0 is finished and card 7 is not, so these frames must change
        // the first yaw and leave the second alone.
        rig.Host.RunFrames(30);
        Assert.NotEqual(turning, stage.CardYaw(0), 1);
        Assert.Equal(still, stage.CardYaw(7), 3);

        // A level not yet finished does not open.
        rig.Click("Card8");
        // LargeLevel is the zero-based level on show, or -1 while the cards are up, so Card2 below
        // gives 1.
        Assert.Equal(-1, gallery.LargeLevel);

        rig.Click("Card2");
        Assert.Equal(1, gallery.LargeLevel);
        Assert.True(SceneObject.Find("LargeView")!.activeSelf);

        // Dragging across the statue turns it; dragging up and down tilts the view only so far.
        float yaw = stage.DetailYaw;
        var from = new Vector2(Display.width * 0.5f, Display.height * 0.5f);
        Input.Feed.Pointer(from, true);
        rig.Host.RunFrames(1);
        // One frame per move, so the screen sees a drag and not a jump. The whole way is 100
        // pixels across and 600 down, which ends below the window: 480 - 600 = -120.
        for (int i = 1; i <= 10; i++) { Input.Feed.MovePointer(from + new Vector2(10f * i, -60f * i)); rig.Host.RunFrames(1); }
        // The release is at the last move's position, so it adds no further turn.
        Input.Feed.Pointer(from + new Vector2(100f, -600f), false);
        rig.Host.RunFrames(2);
        // Only the 100 pixels across count towards the yaw. Both sides are brought into one range
        // first, as the turn may pass a full circle. The large statue must not turn by itself, or
        // the sum would not match.
        Assert.Equal(Normalize(yaw + 100f * GalleryScreen.TURN_PER_PIXEL), Normalize(stage.DetailYaw), 2);
        Assert.Equal(GalleryStage.ELEVATION_MAX, stage.DetailElevation, 3);

        // The wheel zooms, within limits both ways.
        Input.Feed.Scroll(new Vector2(0f, 1f));
        rig.Host.RunFrames(1);
        Assert.Equal(GalleryScreen.ZOOM_PER_NOTCH, stage.DetailZoom, 3);
        // Scrolling up lowers the zoom value. Forty notches up overshoot the lower limit and
        // eighty down the upper one, so the value must stop at each.
        Input.Feed.Scroll(new Vector2(0f, 40f));
        rig.Host.RunFrames(1);
        Assert.Equal(GalleryStage.ZOOM_MIN, stage.DetailZoom, 3);
        Input.Feed.Scroll(new Vector2(0f, -80f));
        rig.Host.RunFrames(1);
        Assert.Equal(GalleryStage.ZOOM_MAX, stage.DetailZoom, 3);

        // Escape goes back to the cards, the back button from there to the start screen.
        Input.Feed.Key(KeyCode.Escape, true);
        rig.Host.RunFrames(1);
        Input.Feed.Key(KeyCode.Escape, false);
        rig.Host.RunFrames(1);
        Assert.Equal(-1, gallery.LargeLevel);
        Assert.True(SceneObject.Find("CardsView")!.activeSelf);
        rig.Click("Back");
        // Leaving takes some frames; only then must the stage be gone and the game's camera back
        // on.
        rig.Host.RunFrames(10);
        Assert.IsType<StartScreen>(rig.Current);
        Assert.Null(SceneObject.Find("Gallery stage"));
        Assert.True(mainCamera.enabled);
        Assert.Same(mainCamera, Camera.main);
    }

    /// <summary>
    /// Brings an angle into the range from 0 up to 360. The % operator keeps the sign, so -30 stays
    /// -30, becomes 330 and stays 330; 390 becomes 30, then 390, then 30.
    /// </summary>
    private static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// Width and height pairs, tall and wide, that both layout tests below run through.
    /// </summary>
    public static readonly TheoryData<int, int> WindowShapes = new()
    {
        { 540, 960 }, { 270, 480 }, { 1920, 1080 }, { 2560, 1080 }, { 1080, 1920 }, { 3840, 2160 },
    };

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void The_start_screens_gallery_button_stands_beside_the_gear_clear_of_it_and_of_the_hint(int width, int height)
    {
        using var rig = new GalleryRig(savedLevel: 3, width, height);
        var button = GalleryRig.RectOf("Gallery");
        var gear = GalleryRig.RectOf("Settings");
        // On the gear's row, to its left; whether that row is inside the window is the start screen's own layout.
        Assert.Equal(gear.center.Y, button.center.Y, 1);
        Assert.True(button.xMax < gear.xMin && button.xMin >= 0f, $"the gallery button {button} is not left of the gear {gear} inside the window");
        Assert.False(button.Overlaps(gear), $"the gallery button {button} overlaps the gear {gear}");
        // The start screen keeps its hint above the gear's row; there the button stays clear of it too.
        var hint = GalleryRig.RectOf("Hint");
        // Where the hint is not wholly above the gear's row, the two are not compared.
        if (hint.yMin >= gear.yMax) Assert.False(button.Overlaps(hint), $"the gallery button {button} overlaps the hint {hint}");
    }

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void Nothing_in_the_gallery_overlaps_or_leaves_the_window(int width, int height)
    {
        using var rig = new GalleryRig(savedLevel: 3, width, height);
        var window = new Rect(0f, 0f, width, height);
        // Opens the gallery without the start screen's button, so the result does not depend on
        // where that button lies at this shape.
        GalleryScreen.Open();
        rig.Host.RunFrames(60);
        var cards = Enumerable.Range(1, 12).Select(i => ($"Card{i}", GalleryRig.RectOf($"Card{i}")));
        AssertApartInside(window, cards.Concat(new[] { "Back", "Title", "Count" }.Select(n => (n, GalleryRig.RectOf(n)))).ToArray());

        // Card1 is finished at saved level 3, so it opens. The large view has its own set of
        // controls and is measured separately from the cards.
        rig.Click("Card1");
        Assert.Equal(0, rig.Gallery.LargeLevel);
        AssertApartInside(window, new[] { "Back", "Name", "Level", "SavePicture", "Status" }.Select(n => (n, GalleryRig.RectOf(n))).ToArray());
    }

    /// <summary>
    /// Compares each pair once, as j starts after i, and names the offenders in the message. Half a
    /// pixel past the window's edge is let through; overlaps get no such slack.
    /// </summary>
    private static void AssertApartInside(Rect window, (string name, Rect rect)[] items)
    {
        foreach (var (name, r) in items)
            Assert.True(r.xMin >= window.xMin - 0.5f && r.yMin >= window.yMin - 0.5f && r.xMax <= window.xMax + 0.5f && r.yMax <= window.yMax + 0.5f,
                $"{name} {r} leaves the window {window}");
        for (int i = 0; i < items.Length; i++)
            for (int j = i + 1; j < items.Length; j++)
                Assert.False(items[i].rect.Overlaps(items[j].rect), $"{items[i].name} {items[i].rect} overlaps {items[j].name} {items[j].rect}");
    }
}

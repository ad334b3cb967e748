using Chiselwork.Desktop.Scenes;

namespace Chiselwork.Desktop.Tests;

/// <summary>
/// The edge smoothing as it shows in a real window: the facing-check scene draws unlit flat
/// colours on black, so every pixel the smoothing touched is a blend of exactly two of them.
/// </summary>
public class EdgeSmoothingWindowTests
{
    private static readonly (byte r, byte g, byte b) Cyan = (0, 255, 255), Black = (0, 0, 0), Green = (0, 255, 0);

    private static PngImage Shoot()
    {
        string data = TestFolders.Fresh();
        string shot = Path.Combine(data, "last.png");
        using var display = VirtualDisplay.Start();
        var r = ProgramRunner.Run(["--scene", "facing", "--frames", "3", "--data-dir", data, "--screenshot", shot],
            TimeSpan.FromMinutes(3), new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stdout}{r.Stderr}");
        Assert.DoesNotContain("did not compile", r.Stdout + r.Stderr);
        return PngImage.Load(shot);
    }

    private static (byte r, byte g, byte b) Rgb(PngImage png, int x, int y)
    {
        var (r, g, b, _) = png[x, y];
        return (r, g, b);
    }

    [Fact]
    public void The_ball_s_outline_is_blended_while_flat_colours_and_the_interface_keep_their_own_pixels()
    {
        if (VirtualDisplay.SkipWithout()) return;
        var png = Shoot();

        // Where the camera puts the ball's centre (picture rows run top down).
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.transform.position = new Vector3(0f, 0f, -5f);
        var centre = cam.WorldToScreenPoint(FacingCheckScene.BallPosition);
        int cx = (int)centre.X, cy = png.Height - 1 - (int)centre.Y;
        Assert.Equal(Cyan, Rgb(png, cx, cy));
        int radius = 0;
        while (cx - radius - 1 >= 0 && Rgb(png, cx - radius - 1, cy) == Cyan) radius++;
        Assert.InRange(radius, 40, 120);

        // The quarter of the ball below and left of its centre has only black around it: its
        // outline runs through every direction from upright to level, the slanted ones included.
        const int Band = 8; // the outline is a polygon seen off-axis: a few pixels off the circle
        int blends = 0;
        var wrong = new List<string>();
        for (int y = cy; y <= Math.Min(png.Height - 1, cy + radius + 2 * Band); y++)
            for (int x = Math.Max(0, cx - radius - 2 * Band); x <= cx; x++)
            {
                var c = Rgb(png, x, y);
                double d = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                bool blend = c != Cyan && c != Black && c.r <= 2 && Math.Abs(c.g - c.b) <= 2;
                if (blend) blends++;
                // Inside and outside the outline the flat colours stay exactly as drawn; on it,
                // a smoothed pixel mixes the two sides and nothing else.
                bool right = d < radius - Band ? c == Cyan : d > radius + Band ? c == Black : c == Cyan || c == Black || blend;
                if (!right && wrong.Count < 10) wrong.Add($"({x}, {y}) at {d:F1} px from the centre is {c}");
            }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        // Unsmoothed, the outline is cyan against black with nothing between; smoothed, the
        // slanted stretches of this quarter circle give dozens of blended pixels.
        Assert.True(blends >= radius / 2, $"only {blends} blended pixels on the ball's outline (radius {radius} px): the edges were not smoothed");

        // The interface is drawn after the smoothing: the green block's edges stay hard, green to
        // the last pixel inside and black from the first outside.
        var block = FacingCheckScene.BlockRect;
        int x0 = (int)block.x, x1 = (int)(block.x + block.width) - 1;
        int y0 = (int)block.y, y1 = (int)(block.y + block.height) - 1;
        (byte, byte, byte) At(int x, int engineY) => Rgb(png, x, png.Height - 1 - engineY);
        for (int x = x0; x <= x1; x++)
        {
            Assert.Equal(Green, At(x, y0));
            Assert.Equal(Green, At(x, y1));
            Assert.Equal(Black, At(x, y0 - 1));
            Assert.Equal(Black, At(x, y1 + 1));
        }
        for (int y = y0; y <= y1; y++)
        {
            Assert.Equal(Green, At(x0, y));
            Assert.Equal(Green, At(x1, y));
            Assert.Equal(Black, At(x0 - 1, y));
            Assert.Equal(Black, At(x1 + 1, y));
        }
    }
}

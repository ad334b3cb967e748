namespace Chiselwork.Desktop.Tests;

/// <summary>Opens the real window on a virtual display and looks at what it drew.</summary>
public class WindowSmokeTests
{
    private static bool SkipWithoutXvfb() => VirtualDisplay.SkipWithout();

    private static PngImage RunAndShoot(string scene, int frames)
    {
        string data = TestFolders.Fresh();
        string shot = Path.Combine(data, "last.png");
        using var display = VirtualDisplay.Start();
        var r = ProgramRunner.Run(["--scene", scene, "--frames", frames.ToString(), "--data-dir", data, "--screenshot", shot],
            TimeSpan.FromMinutes(3), new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stdout}{r.Stderr}");
        return PngImage.Load(shot);
    }

    [Fact]
    public void The_window_draws_frames_and_saves_the_last_one()
    {
        if (SkipWithoutXvfb()) return;
        var png = RunAndShoot("test", 240);
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours: not a drawn frame");
        Assert.True(png.LargestColourShare() < 0.8, $"one colour covers {png.LargestColourShare():P0} of the frame");
    }

    [Fact]
    public void Faces_are_drawn_from_outside_exactly_where_the_camera_projects_them()
    {
        if (SkipWithoutXvfb()) return;
        var png = RunAndShoot("facing", 3);

        // The same camera and cube, asked where the near face's corners fall on screen.
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.transform.position = new Vector3(0f, 0f, -5f);
        var rot = Rotation.Euler(0f, 20f, 0f);
        var corners = new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f), new Vector3(-0.5f, 0.5f, -0.5f) }
            .Select(c => cam.WorldToScreenPoint(Vector3.Transform(c, rot))).Select(p => new Vector2(p.X, p.Y)).ToArray();
        var centre = corners.Aggregate(Vector2.Zero, (a, b) => a + b) / 4f;

        (byte r, byte g, byte b) At(Vector2 engine)
        {
            var (r, g, b, _) = png[(int)engine.X, png.Height - 1 - (int)engine.Y];
            return (r, g, b);
        }
        Assert.Equal((255, 0, 0), At(centre)); // green here would mean the far face shows through: inside out
        foreach (var c in corners)
        {
            Assert.Equal((255, 0, 0), At(centre + (c - centre) * 0.93f));
            Assert.NotEqual((255, 0, 0), At(centre + (c - centre) * 1.07f));
        }

        // The prism, drawn with only its faces towards the camera, and the ball drawn whole before
        // it: each where it stands, in its colour (with another mesh's indices, torn or missing).
        var prism = cam.WorldToScreenPoint(Chiselwork.Desktop.Scenes.FacingCheckScene.PrismPosition);
        Assert.Equal((255, 0, 255), At(new Vector2(prism.X, prism.Y)));
        var ball = cam.WorldToScreenPoint(Chiselwork.Desktop.Scenes.FacingCheckScene.BallPosition);
        Assert.Equal((0, 255, 255), At(new Vector2(ball.X, ball.Y)));

        // The second camera cleared its own corner and drew the cube in its middle, over the first.
        var inset = Chiselwork.Desktop.Scenes.FacingCheckScene.InsetRect;
        var insetMin = new Vector2(inset.x * png.Width, inset.y * png.Height);
        var insetMax = insetMin + new Vector2(inset.width * png.Width, inset.height * png.Height);
        Assert.Equal((255, 255, 0), At(insetMin + new Vector2(3, 3)));
        Assert.Equal((255, 255, 0), At(insetMax - new Vector2(3, 3)));
        Assert.Equal((255, 0, 0), At((insetMin + insetMax) / 2));
        Assert.NotEqual((255, 255, 0), At(insetMin + new Vector2(-4, 3)));

        // The interface: the block where the engine placed it (bottom-left origin), the word drawn.
        var block = Chiselwork.Desktop.Scenes.FacingCheckScene.BlockRect;
        Assert.Equal((0, 255, 0), At(block.position + new Vector2(3, 3)));
        Assert.Equal((0, 255, 0), At(block.max - new Vector2(3, 3)));
        Assert.Equal((0, 0, 0), At(block.position - new Vector2(3, 3)));
        Assert.Equal((0, 0, 0), At(block.max + new Vector2(3, 3)));
        int white = 0;
        for (int y = 20; y < 100; y++)
            for (int x = 70; x < 470; x++)
                if (png[x, y].r > 200 && png[x, y].g > 200 && png[x, y].b > 200) white++;
        Assert.True(white > 1500, $"only {white} white pixels where the word should be");
    }
}

/*
 * Checks the camera's view and projection matrices in two ways. One test carries world points
 * through the matrices and viewport by hand and compares the pixels with WorldToScreenPoint; the
 * other builds a Frustum from the same matrix product and probes it with boxes. Each test creates
 * its EngineHost before any scene object and disposes it at the end.
 */
using Chiselwork.Desktop.Platform;
using Chiselwork.Desktop.Rendering;

namespace Chiselwork.Desktop.Tests;

/// <summary>What the renderer hands OpenGL puts a world point on the pixel the engine's camera says.</summary>
public class ProjectionTests
{
    // OpenGL's own mapping: clip space, divide by w, viewport transform (bottom-left origin).
    private static Vector2 AsOpenGlDrawsIt(Camera cam, Vector3 world)
    {
        // Vectors are rows here, so the left matrix acts first: world to camera, then camera to
        // clip space. Swapping the factors would give a different transform.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.worldToCameraMatrix * cam.projectionMatrix);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        var vp = ScreenSpace.ViewportPixels(cam.rect, Display.width, Display.height);
        // Maps -1..1 to 0..1, then into the viewport: with X = 0 and a viewport 540 wide starting
        // at 0, the pixel is 270.
        return new Vector2(vp.X + (ndc.X * 0.5f + 0.5f) * vp.Width, vp.Y + (ndc.Y * 0.5f + 0.5f) * vp.Height);
    }

    [Theory]
    [InlineData("straight ahead, whole screen", 0f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData("turned and tilted", 25f, -40f, 0f, 0f, 1f, 1f)]
    [InlineData("rolled, in the upper-right quarter", 10f, 15f, 30f, 0.5f, 0.5f, 0.5f)]
    public void World_points_land_where_WorldToScreenPoint_says(string why, float pitch, float yaw, float roll, float rx, float ry, float rw)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false, ScreenWidth = 540, ScreenHeight = 960 });
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0.5f, 2.5f, -9f);
        cam.transform.rotation = Rotation.Euler(pitch, yaw, roll);
        // The last argument serves as both width and height, so 0.5, 0.5, 0.5 is the upper-right
        // quarter.
        cam.rect = new Rect(rx, ry, rw, rw);
        cam.fieldOfView = 42f;
        // These are camera-local points with positive depth, so they stay in front of the camera
        // whatever its rotation.
        foreach (var local in new[] { new Vector3(0, 0, 10), new Vector3(3, -2, 12), new Vector3(-4, 6, 20), new Vector3(1, 1, 3) })
        {
            var world = cam.transform.TransformPoint(local);
            var expected = cam.WorldToScreenPoint(world);
            var drawn = AsOpenGlDrawsIt(cam, world);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), drawn) < 0.01f, $"{why}: {local} drawn at {drawn}, camera says {expected}");
        }
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_view_and_drops_what_is_behind_or_beside()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 40f;
        var f = Frustum.FromViewProjection(cam.worldToCameraMatrix * cam.projectionMatrix);
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        // The centre is behind the camera but the box reaches in front of it, so testing the
        // centre alone would wrongly drop it.
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, -0.2f), Vector3.One)), "a box around the camera");
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -10), Vector3.One)), "behind");
        Assert.False(f.Intersects(new Bounds(new Vector3(50, 0, 10), Vector3.One)), "far to the right");
        // No far plane is set in this test, so the result relies on the camera's default being
        // nearer than this box.
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 2000), Vector3.One)), "past the far plane");
    }
}

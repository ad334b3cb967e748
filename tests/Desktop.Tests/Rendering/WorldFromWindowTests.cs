using Chiselwork.Desktop.Rendering;
using Chiselwork.Engine;

namespace Chiselwork.Desktop.Tests;

/// <summary>The lit program finds a pixel's world position from its window coordinates and depth.</summary>
public class WorldFromWindowTests
{
    public static TheoryData<int, int, int, int, float, float, float> Cases => new()
    {
        // viewport x, y, width, height; world point
        { 0, 0, 540, 960, 0f, 0f, 0f },
        { 0, 0, 540, 960, 1.5f, -0.75f, 3f },
        { 0, 0, 1920, 1080, -4f, 2f, -12f },
        // A camera drawn into part of the window: its corner is not the window's.
        { 120, 300, 200, 150, 0.4f, 0.9f, -2f },
        // Far off, where the depth buffer's steps are widest.
        { 0, 0, 540, 960, 3f, 1f, -60f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_point_seen_through_the_camera_comes_back_from_where_it_lands_in_the_window(int x, int y, int w, int h, float px, float py, float pz)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false, ScreenWidth = w, ScreenHeight = h });
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;
        cam.transform.position = new Vector3(0.5f, 2f, 10f);
        cam.transform.rotation = Rotation.Euler(10f, 180f, 0f);
        var viewProj = cam.worldToCameraMatrix * cam.projectionMatrix;
        var viewport = new Platform.PixelRect(x, y, w, h);

        var world = new Vector3(px, py, pz);
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProj);
        Assert.True(clip.W > 0f, "the point is behind the camera: the case is wrong");
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var window = new Vector4(x + (ndc.X + 1f) * 0.5f * w, y + (ndc.Y + 1f) * 0.5f * h, (ndc.Z + 1f) * 0.5f, 1f);

        var back = Vector4.Transform(window, SceneRenderer.WorldFromWindow(viewProj, viewport));
        var found = new Vector3(back.X, back.Y, back.Z) / back.W;
        float distance = Vector3.Distance(world, cam.transform.position);
        Assert.True(Vector3.Distance(found, world) < 5e-6f * distance * distance + 1e-4f, $"{world} came back as {found}");
    }
}

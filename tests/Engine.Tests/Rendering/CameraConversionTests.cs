/*
 * Checks the camera's coordinate conversions, its matrices and the choice of main camera against
 * results worked out by hand. Each test starts an EngineHost, then builds its cameras, mostly
 * through MakeCamera, and the host is disposed when the test ends. Screen points carry pixels from
 * the bottom-left corner in x and y, and the distance ahead of the camera in z. The conversions
 * are tested against each other first, then against fixed pixels, and the matrices are then held
 * to the conversions.
 */
using System.Numerics;
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Rendering;

public class CameraConversionTests
{
    /// <summary>
    /// The tag makes every camera built here a candidate for Camera.main. The viewport is given in
    /// fractions of the screen, so (0.5, 0, 0.5, 1) is its right half.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, Rect viewport, float fov = 42f)
    {
        var so = new SceneObject("cam") { tag = Camera.MainCameraTag };
        so.transform.position = position;
        so.transform.eulerAngles = euler;
        var cam = so.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.rect = viewport;
        return cam;
    }

    /// <summary>
    /// Each row holds a label, the camera's position and angles, its viewport, and a screen point.
    /// The pixels assume a screen of 540 by 960, which puts (270, 480) at the centre. The last row
    /// lies outside its viewport on purpose: the conversion must extend past the edges, not clamp
    /// to them.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Rect, Vector3> Cases => new()
    {
        { "centre of a full screen", new Vector3(0, 2.5f, -9), Vector3.Zero, new Rect(0, 0, 1, 1), new Vector3(270, 480, 10) },
        { "bottom-left pixel, near", Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1), new Vector3(0, 0, 0.5f) },
        { "top-right pixel, far", Vector3.Zero, new Vector3(10, 30, 0), new Rect(0, 0, 1, 1), new Vector3(540, 960, 200) },
        { "right half viewport", new Vector3(1, 2, 3), new Vector3(0, -90, 0), new Rect(0.5f, 0, 0.5f, 1), new Vector3(400, 100, 7) },
        { "top-left quarter, tilted", new Vector3(0, 5, -5), new Vector3(35, 0, 20), new Rect(0, 0.5f, 0.5f, 0.5f), new Vector3(10, 900, 19) },
        { "outside the viewport", Vector3.Zero, Vector3.Zero, new Rect(0.25f, 0.25f, 0.5f, 0.5f), new Vector3(5, 5, 3) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Screen_and_world_points_invert_each_other(string _, Vector3 camPos, Vector3 camEuler, Rect viewport, Vector3 screen)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var cam = MakeCamera(camPos, camEuler, viewport);

        var world = cam.ScreenToWorldPoint(screen);
        var back = cam.WorldToScreenPoint(world);
        // Float error grows with distance, so the tolerance does too: 0.002 up to a depth of 1,
        // but 0.4 at a depth of 200.
        Assert.True(Vector3.Distance(screen, back) < 2e-3f * MathF.Max(1f, screen.Z), $"{screen} -> {world} -> {back}");

        // The point lies at the asked distance ahead of the camera.
        float ahead = Vector3.Dot(world - cam.transform.position, cam.transform.forward);
        // Depth is measured along the forward axis, not along the slanted line to the point, hence
        // the dot product.
        Assert.Equal(screen.Z, ahead, 3);

        // And on the ray through the same pixel.
        var ray = cam.ScreenPointToRay(screen);
        var toPoint = (world - ray.origin).Normalized();
        // A point almost on the ray's origin gives no dependable direction, so being within 0.001
        // of the origin also passes.
        Assert.True(Vector3.Dot(toPoint, ray.direction) > 0.9999f || Vector3.Distance(world, ray.origin) < 1e-3f);
    }

    [Fact]
    public void Screen_origin_is_bottom_left_and_viewport_rect_is_honoured()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false, ScreenWidth = 800, ScreenHeight = 600 });
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, new Rect(0.5f, 0f, 0.5f, 1f));

        // A point straight ahead lands in the middle of the right half of the screen.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        // The viewport starts at pixel 400 and is 400 wide, so its middle is 400 + 200 = 600; half
        // of the full height is 300.
        Assert.Equal(600f, centre.X, 3);
        Assert.Equal(300f, centre.Y, 3);
        // A point above and to the right of the axis has larger screen x and y.
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 5));
        Assert.True(upRight.X > 600f && upRight.Y > 300f);
        // The aspect is that of the viewport, 400 by 600, not that of the 800 by 600 screen.
        Assert.Equal(400f / 600f, cam.aspect, 4);
    }

    [Fact]
    public void Matrices_project_like_the_conversions()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var cam = MakeCamera(new Vector3(0, 2.5f, -9), new Vector3(5, 10, 0), new Rect(0, 0, 1, 1));
        var world = new Vector3(1.5f, -0.7f, 11f);

        var viewMatrix = cam.worldToCameraMatrix;
        var view = Vector3.Transform(world, viewMatrix);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first in
        // the product. Swapping the two would project before moving into camera space.
        var clip = Vector4.Transform(new Vector4(world, 1f), viewMatrix * cam.projectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var vp = cam.WorldToViewportPoint(world);

        Assert.True(view.Z < 0f, "OpenGL camera space looks down -z");
        Assert.Equal(vp.Z, -view.Z, 3);
        // Normalised device coordinates run from -1 to 1 and viewport coordinates from 0 to 1, so
        // -1 becomes 0, 0 becomes 0.5 and 1 becomes 1.
        Assert.Equal(vp.X, ndc.X * 0.5f + 0.5f, 4);
        Assert.Equal(vp.Y, ndc.Y * 0.5f + 0.5f, 4);
        Assert.InRange(ndc.Z, -1f, 1f);

        // Depth maps the near plane to -1 and the far plane to 1.
        var near = Vector4.Transform(new Vector4(0, 0, -cam.nearClipPlane, 1), cam.projectionMatrix);
        var far = Vector4.Transform(new Vector4(0, 0, -cam.farClipPlane, 1), cam.projectionMatrix);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);

        var roundTrip = Vector3.Transform(view, cam.cameraToWorldMatrix);
        Assert.True(Vector3.Distance(world, roundTrip) < 1e-4f);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var untagged = new SceneObject("ui").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, new Rect(0, 0, 1, 1));
        var second = MakeCamera(Vector3.One, Vector3.Zero, new Rect(0, 0, 1, 1));
        Assert.Same(first, Camera.main);
        // The lookup follows the current state: disabling the first camera hands the role to the
        // second, and deactivating the second's object leaves none, although the untagged camera
        // is still enabled.
        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.NotNull(untagged);
    }

    [Fact]
    public void A_triangle_facing_the_camera_is_clockwise_on_screen()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero, new Rect(0, 0, 1, 1));
        // Outward normal cross(b - a, c - a) = -z: towards the camera.
        Vector3 a = Vector3.Zero, b = new(0, 1, 0), c = new(1, 0, 0);
        Assert.True(Vector3.Cross(b - a, c - a).Z < 0f);
        var sa = cam.WorldToScreenPoint(a); var sb = cam.WorldToScreenPoint(b); var sc = cam.WorldToScreenPoint(c);
        // Twice the signed area of the triangle on screen. Here b is straight above a and c
        // straight to its right, so the first product is zero and the second positive, which makes
        // the result negative: clockwise when y points up.
        float signedArea = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
        Assert.True(signedArea < 0f, "clockwise in a y-up screen");
    }
}

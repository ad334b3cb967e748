/*
 * Builds a whole test scene in code: Register ties the scene's name to Build, which creates the
 * objects and then places them through their transforms. Shape joins a mesh and a material into an
 * object, and Lit makes the opaque materials. What moves or sounds afterwards comes from the
 * behaviours attached here.
 */
namespace Chiselwork.Desktop.Scenes;

// Shows each thing the program draws and plays: lit shapes of rising smoothness on a podium over a
// floor, soft shadows from the sun, a blended shape, a line ribbon, a canvas with text, an image and
// a button, and a sound.
public static class DesktopTestScene
{
    public const string SceneName = "DesktopTest";

    public static void Register()
    {
        SceneManager.Register(SceneName, _ => Build());
    }

    private static void Build()
    {
        new SceneObject("Life").AddComponent<LifeProbe>();
        new SceneObject("Chime").AddComponent<Chime>();
        TestCanvas.Build();

        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        cam.backgroundColor = new Color(0.56f, 0.70f, 0.86f);
        camObj.transform.position = new Vector3(0f, 3.2f, -9f);
        // The position must be set first, since the direction to the target is worked out from it.
        camObj.transform.LookAt(new Vector3(0f, 0.6f, 0f));

        var sunObj = new SceneObject("Sun");
        var sun = sunObj.AddComponent<Light>();
        sun.shadows = LightShadows.Soft;
        sun.shadowStrength = 0.8f;
        sun.intensity = 1.0f;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sunObj.transform.rotation = Rotation.Euler(40f, -70f, 0f);

        var floorMaterial = Lit(Color.white, 0.1f);
        floorMaterial.mainTexture = TestMeshes.Checker(64, 2, new Color(0.58f, 0.64f, 0.52f), new Color(0.48f, 0.54f, 0.44f));
        var floor = Shape("Floor", TestMeshes.Plane(15f), floorMaterial);
        floor.transform.position = new Vector3(0f, -1f, 0f);
        floor.transform.localScale = new Vector3(30f, 1f, 30f);

        var podium = Shape("Podium", TestMeshes.Cylinder(), Lit(new Color(0.82f, 0.78f, 0.72f), 0.3f));
        podium.transform.position = new Vector3(0f, -0.6f, 0f);
        // Height less half the scale is -0.6 - 0.4 = -1, the floor's level; change the two
        // together.
        podium.transform.localScale = new Vector3(4.2f, 0.8f, 4.2f);

        Color[] faces = [new(0.9f, 0.2f, 0.2f), new(0.2f, 0.8f, 0.3f), new(0.2f, 0.4f, 0.9f), new(0.95f, 0.8f, 0.2f), new(0.6f, 0.3f, 0.8f), new(0.95f, 0.95f, 0.95f)];
        var cube = Shape("Cube", TestMeshes.Cube(faces), Lit(Color.white, 0.0f));
        cube.transform.position = new Vector3(-1.1f, 0.45f, 0.2f);
        cube.transform.rotation = Rotation.Euler(0f, 30f, 0f);
        // The cube and both spheres share one level for height less half the scale, here 0.45 -
        // 0.6 = -0.15, so a new scale needs a new height.
        cube.transform.localScale = new Vector3(1.2f);

        var sphere = Shape("Glossy sphere", TestMeshes.Sphere(), Lit(new Color(0.85f, 0.3f, 0.25f), 0.92f));
        sphere.transform.position = new Vector3(1.0f, 0.55f, -0.2f);
        sphere.transform.localScale = new Vector3(1.4f);

        var matte = Shape("Matte sphere", TestMeshes.Sphere(), Lit(new Color(0.3f, 0.5f, 0.85f), 0.0f));
        matte.transform.position = new Vector3(0.1f, 0.3f, 1.3f);
        matte.transform.localScale = new Vector3(0.9f);

        // Made without Lit, which always uses ShaderKind.Lit. At z -3.2 it stands between the
        // camera and the podium, so there are surfaces behind it to blend with.
        var glass = Shape("Glass", TestMeshes.Cube([]), new Material(ShaderKind.LitTransparent, "Glass") { color = new Color(0.6f, 0.9f, 1f, 0.35f) });
        glass.transform.position = new Vector3(1.0f, 0.2f, -3.2f);
        glass.transform.localScale = new Vector3(0.7f, 1.4f, 0.7f);

        var ringObj = new SceneObject("Ribbon");
        var ring = ringObj.AddComponent<LineRenderer>();
        ring.loop = true;
        ring.startWidth = ring.endWidth = 0.08f;
        ring.startColor = new Color(1f, 0.85f, 0.2f);
        ring.endColor = new Color(1f, 0.3f, 0.6f);
        const int points = 48;
        ring.positionCount = points;
        for (int i = 0; i < points; i++)
        {
            // The 48 points lie 7.5 degrees apart and end at 352.5; loop closes the last gap, so
            // the first point is not repeated.
            float a = i * MathF.PI * 2f / points;
            ring.SetPosition(i, new Vector3(MathF.Cos(a) * 2.25f, -0.15f, MathF.Sin(a) * 2.25f));
        }
        // The spinner sits on the ribbon's object but turns the glossy sphere, its target; the
        // ribbon stays still.
        ringObj.AddComponent<Spinner>().target = sphere.transform;
    }

    /// <summary>
    /// Each call returns a new material, so the texture put on the floor's does not reach the other
    /// shapes.
    /// </summary>
    private static Material Lit(Color color, float smoothness)
    {
        var m = new Material(ShaderKind.Lit) { color = color };
        m.SetFloat(Material.SmoothnessProperty, smoothness);
        return m;
    }

    private static SceneObject Shape(string name, Mesh mesh, Material material)
    {
        var so = new SceneObject(name);
        so.AddComponent<MeshFilter>().mesh = mesh;
        so.AddComponent<MeshRenderer>().sharedMaterial = material;
        return so;
    }
}

namespace Chiselwork.Desktop.Scenes;

// A check of the renderer's winding and culling: one cube straight ahead of the camera, its near
// face red, its far face green, the others blue, unlit. Drawn right, the middle of the picture is
// red; drawn inside out, it would be green.
public static class FacingCheckScene
{
    public const string Name = "DesktopFacingCheck";
    public static readonly Color Background = new(0f, 0f, 0f);

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var camObj = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Background;
        cam.fieldOfView = 40f;
        camObj.transform.position = new Vector3(0f, 0f, -5f);

        var blue = new Color(0f, 0f, 1f);
        Color[] faces = [new(1f, 0f, 0f), new(0f, 1f, 0f), blue, blue, blue, blue];
        var cube = new SceneObject("Cube");
        cube.AddComponent<MeshFilter>().mesh = TestMeshes.Cube(faces);
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, "Faces");
        cube.transform.rotation = Rotation.Euler(0f, 20f, 0f);
    }
}

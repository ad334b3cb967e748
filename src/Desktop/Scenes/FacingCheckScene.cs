namespace Chiselwork.Desktop.Scenes;

// A check of the renderer's winding and culling: one cube straight ahead of the camera, its near
// face red, its far face green, the others blue, unlit. Drawn right, the middle of the picture is
// red; drawn inside out, it would be green. Over it, a canvas without scaling (one unit, one pixel):
// a green block 100 x 60 at 20, 20 from the bottom-left corner and a white word along the top. A
// second camera, drawn after the first, fills the bottom-right corner with yellow. Up at the top, a
// magenta prism (flat faces: drawn with only those facing the camera) behind a cyan ball (drawn
// whole, and first): each must go on drawing with its own indices.
public static class FacingCheckScene
{
    public const string SceneName = "DesktopFacingCheck";
    public static readonly Color Background = new(0f, 0f, 0f);

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    private static void Build()
    {
        var camObj = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Background;
        cam.fieldOfView = 40f;
        camObj.transform.position = new Vector3(0f, 0f, -5f);

        var insetObj = new SceneObject("Inset camera");
        var inset = insetObj.AddComponent<Camera>();
        inset.depth = 1f;
        inset.rect = InsetRect;
        inset.backgroundColor = new Color(1f, 1f, 0f);
        insetObj.transform.position = new Vector3(0f, 0f, -8f); // the cube in the middle

        var blue = new Color(0f, 0f, 1f);
        Color[] faces = [new(1f, 0f, 0f), new(0f, 1f, 0f), blue, blue, blue, blue];
        var cube = new SceneObject("Cube");
        cube.AddComponent<MeshFilter>().mesh = TestMeshes.Cube(faces);
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, "Faces");
        cube.transform.rotation = Rotation.Euler(0f, 20f, 0f);

        var prism = new SceneObject("Prism");
        prism.AddComponent<MeshFilter>().mesh = TestMeshes.Prism(new Color(1f, 0f, 1f));
        prism.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, "Prism");
        prism.transform.position = PrismPosition;
        prism.transform.rotation = Rotation.Euler(25f, -30f, 0f);
        prism.transform.localScale = new Vector3(0.5f);

        var ball = new SceneObject("Ball");
        ball.AddComponent<MeshFilter>().mesh = TestMeshes.Sphere(12, 16);
        ball.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit, "Ball") { color = new Color(0f, 1f, 1f) };
        ball.transform.position = BallPosition;
        ball.transform.localScale = new Vector3(0.45f);

        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var block = new SceneObject("Block", canvas.transform, ui: true);
        var rt = block.rectTransform!;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = BlockRect.position;
        rt.sizeDelta = BlockRect.size;
        block.AddComponent<Image>().color = new Color(0f, 1f, 0f);

        var word = new SceneObject("Word", canvas.transform, ui: true);
        var wt = word.rectTransform!;
        wt.anchorMin = wt.anchorMax = wt.pivot = new Vector2(0.5f, 1f);
        wt.anchoredPosition = new Vector2(0f, -20f);
        wt.sizeDelta = new Vector2(400f, 80f);
        var text = word.AddComponent<Text>();
        text.text = "HELLO";
        text.fontSize = 60;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
    }

    /// <summary>Where the prism stands, and the ball (nearer the camera).</summary>
    public static readonly Vector3 PrismPosition = new(0.5f, 1.2f, 0f);
    public static readonly Vector3 BallPosition = new(-0.45f, 1.1f, -1f);

    /// <summary>The second camera's viewport (normalised, bottom-left origin).</summary>
    public static readonly Rect InsetRect = new(0.75f, 0f, 0.25f, 0.15f);

    /// <summary>Where the green block sits, in screen pixels from the bottom left.</summary>
    public static readonly Rect BlockRect = new(20f, 20f, 100f, 60f);
}

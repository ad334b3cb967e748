namespace Chiselwork.Game.Content;

/// <summary>The chisel and the rag of the player's hand, and the hammer template of the smash stage.</summary>
internal static class ToolTemplates
{
    public const float BLADE_LENGTH = 2.6f;

    /// <summary>
    /// The chisel: its pivot is where the finger holds it, the handle runs towards the camera and the
    /// blade along its forward axis. A thin trigger along the blade breaks what it touches; a small
    /// solid tip knocks it back off the model and the podium.
    /// </summary>
    public static Tool Chisel(Transform parent, StageMaterials materials)
    {
        var root = new SceneObject("Chisel", parent);
        root.SetActive(false);
        var handle = new SceneObject("Handle", root.transform);
        handle.AddComponent<MeshFilter>().mesh = new ShapeBuilder()
            .Lathe(Vector3.Zero, new[] { new Vector2(0.01f, -1.7f), new Vector2(0.2f, -1.65f), new Vector2(0.24f, -1.2f), new Vector2(0.2f, -0.3f), new Vector2(0.14f, -0.05f), new Vector2(0.01f, 0f) }, 16)
            .ToMesh("ChiselHandle");
        handle.AddComponent<MeshRenderer>().sharedMaterial = materials.Wood;
        // The lathe runs along y; turned by 90 degrees about x its length lies along -z, towards the camera.
        handle.transform.localRotation = Rotation.Euler(90f, 0f, 0f);

        var blade = new SceneObject("Blade", root.transform);
        blade.AddComponent<MeshFilter>().mesh = new ShapeBuilder()
            .Box(new Vector3(0f, 0f, BLADE_LENGTH * 0.45f), new Vector3(0.12f, 0.12f, BLADE_LENGTH * 0.9f))
            .Box(new Vector3(0f, 0f, BLADE_LENGTH * 0.95f), new Vector3(0.32f, 0.05f, BLADE_LENGTH * 0.1f))
            .ToMesh("ChiselBlade", flat: true);
        blade.AddComponent<MeshRenderer>().sharedMaterial = materials.Steel;

        var body = root.AddComponent<Body>();
        body.isKinematic = true;
        body.useGravity = false;
        var edge = root.AddComponent<BoxCollider>();
        edge.isTrigger = true;
        edge.center = new Vector3(0f, 0f, BLADE_LENGTH * 0.55f);
        edge.size = new Vector3(0.35f, 0.35f, BLADE_LENGTH * 0.9f);
        var tip = root.AddComponent<SphereCollider>();
        tip.center = new Vector3(0f, 0f, BLADE_LENGTH);
        tip.radius = 0.12f;

        var tool = root.AddComponent<Tool>();
        tool.m_bounceBackCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        tool.m_toolBounceBack = root.AddComponent<ToolBounceBack>();
        return tool;
    }

    /// <summary>The polishing rag: a folded cloth lying in its own x-z plane, so that its up axis is the surface normal.</summary>
    public static SceneObject Rag(Transform parent, StageMaterials materials)
    {
        var rag = new SceneObject("Rag", parent);
        rag.SetActive(false);
        rag.transform.position = StageLayout.RagStart;
        var cloth = new SceneObject("Cloth", rag.transform);
        cloth.AddComponent<MeshFilter>().mesh = new ShapeBuilder()
            .Box(new Vector3(0f, 0.06f, 0f), new Vector3(0.9f, 0.1f, 0.7f), Rotation.Euler(0f, 12f, 0f))
            .Box(new Vector3(0.05f, 0.15f, -0.05f), new Vector3(0.7f, 0.1f, 0.5f), Rotation.Euler(4f, -20f, 3f))
            .Box(new Vector3(-0.1f, 0.23f, 0.05f), new Vector3(0.35f, 0.08f, 0.35f), Rotation.Euler(0f, 30f, -5f))
            .ToMesh("Rag", flat: true);
        cloth.AddComponent<MeshRenderer>().sharedMaterial = materials.Cloth;
        PolishSparkles.Attach(rag);
        return rag;
    }

    /// <summary>
    /// The hammer: its pivot is the grip, like a hand holding it just below the view, with the long
    /// handle and the head reaching up into it. Its swing turns it about the grip into the wall.
    /// </summary>
    public static Hammer Hammer(StageMaterials materials)
    {
        var root = Template.Create("Hammer");
        // Leaning in from the lower right, so that the head reaches into the view.
        var lean = new SceneObject("Lean", root.transform);
        lean.transform.localRotation = Rotation.Euler(0f, 0f, -42f);
        var swing = new SceneObject("Swing", lean.transform);
        var handle = new SceneObject("Handle", swing.transform);
        handle.AddComponent<MeshFilter>().mesh = new ShapeBuilder().Cylinder(new Vector3(0f, 1.4f, 0f), 0.1f, 3.6f, 16).ToMesh("HammerHandle");
        handle.AddComponent<MeshRenderer>().sharedMaterial = materials.Wood;
        var head = new SceneObject("Head", swing.transform);
        head.AddComponent<MeshFilter>().mesh = new ShapeBuilder()
            .Box(new Vector3(0f, 3.3f, 0f), new Vector3(0.42f, 0.42f, 0.95f))
            .Box(new Vector3(0f, 3.3f, 0.5f), new Vector3(0.48f, 0.48f, 0.08f))
            .Box(new Vector3(0f, 3.3f, -0.5f), new Vector3(0.48f, 0.48f, 0.08f))
            .ToMesh("HammerHead", flat: true);
        head.AddComponent<MeshRenderer>().sharedMaterial = materials.HammerHead;
        var hammer = root.AddComponent<Hammer>();
        SceneDressing.HammerSwing(root, swing.transform);
        return hammer;
    }
}

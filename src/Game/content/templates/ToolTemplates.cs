namespace Chiselwork.Game.Content;

/// <summary>The chisel and the rag of the player's hand, and the hammer template of the smash stage.</summary>
internal static class ToolTemplates
{
    public const float BLADE_LENGTH = 2.6f;
    /// <summary>How far ahead of the pivot the drawn blade's edge is.</summary>
    private const float VISIBLE_TIP = 0.9f;
    /// <summary>Height of the middle of the hammer's head above its grip, in the hammer's own units.</summary>
    public const float HAMMER_HEAD_HEIGHT = 3.2f;

    /// <summary>
    /// The chisel: its pivot is where the finger holds it, the handle runs towards the camera and the
    /// blade along its forward axis. A thin trigger along the blade breaks what it touches; a small
    /// solid tip knocks it back off the model and the podium.
    /// </summary>
    public static Tool Chisel(Transform parent, StageMaterials materials)
    {
        var root = new SceneObject("Chisel", parent);
        root.SetActive(false);
        // The visible chisel leans about its tip, like a hand holding it from the lower right, so that
        // seen from the camera it shows its length instead of the end of its handle.
        var grip = new SceneObject("Grip", root.transform);
        // Its tip a little way into the wall's front layer, so the blade shows where it cuts.
        grip.transform.localPosition = new Vector3(0f, 0f, VISIBLE_TIP);
        grip.AddComponent<ChiselGrip>();
        var handle = new SceneObject("Handle", grip.transform);
        handle.AddComponent<MeshFilter>().mesh = ToolMeshes.ChiselHandle();
        handle.AddComponent<MeshRenderer>().sharedMaterial = materials.Wood;
        // The lathe runs along y; turned by 90 degrees about x its length lies along -z, towards the camera.
        handle.transform.localPosition = new Vector3(0f, 0f, -BLADE_LENGTH);
        handle.transform.localRotation = Rotation.Euler(90f, 0f, 0f);
        var fittings = new SceneObject("Fittings", handle.transform);
        fittings.AddComponent<MeshFilter>().mesh = ToolMeshes.ChiselFittings();
        fittings.AddComponent<MeshRenderer>().sharedMaterial = materials.Steel;

        var blade = new SceneObject("Blade", grip.transform);
        blade.transform.localPosition = new Vector3(0f, 0f, -BLADE_LENGTH);
        blade.AddComponent<MeshFilter>().mesh = ToolMeshes.ChiselBlade(BLADE_LENGTH);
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
        // Lifted a little off the surface it rubs, so the ripples of its underside do not sink in.
        cloth.transform.localPosition = new Vector3(0f, 0.04f, 0f);
        cloth.transform.localRotation = Rotation.Euler(0f, 18f, 0f);
        cloth.transform.localScale = new Vector3(1.7f, 1.4f, 1.7f);
        cloth.AddComponent<MeshFilter>().mesh = ToolMeshes.Cloth();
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
        lean.transform.localRotation = Rotation.Euler(0f, 0f, -28f);
        var swing = new SceneObject("Swing", lean.transform);
        var handle = new SceneObject("Handle", swing.transform);
        handle.AddComponent<MeshFilter>().mesh = ToolMeshes.HammerHandle();
        handle.AddComponent<MeshRenderer>().sharedMaterial = materials.Wood;
        var head = new SceneObject("Head", swing.transform);
        head.AddComponent<MeshFilter>().mesh = ToolMeshes.HammerHead(HAMMER_HEAD_HEIGHT);
        head.AddComponent<MeshRenderer>().sharedMaterial = materials.HammerHead;
        var framing = root.AddComponent<HammerFraming>();
        framing.m_lean = lean.transform;
        framing.m_head = head.transform;
        root.AddComponent<HammerImpact>();
        var hammer = root.AddComponent<Hammer>();
        SceneDressing.HammerSwing(root, swing.transform);
        return hammer;
    }
}

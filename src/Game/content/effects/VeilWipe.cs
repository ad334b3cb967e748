/// <summary>
/// The dust veil over a sculpture, wiped away where the rag passes: the veil's own copy of its mesh
/// loses alpha around the rag while the finger rubs, on top of the even fade that polishing gives
/// the whole veil. When the level is complete a gleam of light sweeps across the statue, and softer
/// ones follow now and then while it turns on its podium, as if it caught the light.
/// When the sculpture it covers is its parent's first child (as in a level), the dust is laid into
/// the sculpture's own colours instead of being drawn as a second, blended shell over it: the same
/// mix of paint and dust under the same light, for one pass over the dense mesh instead of two.
/// The veil's material stays what the level fades and what the gleam tints.
/// </summary>
public class VeilWipe : Behaviour
{
    /// <summary>Radius of the rag's wipe, in the veil's units.</summary>
    public const float WIPE_RADIUS = 0.8f;
    /// <summary>Alpha taken off per second at the middle of the wipe.</summary>
    private const float WIPE_RATE = 3f;
    /// <summary>The mesh is sent again at most this often while wiping (it is re-uploaded whole).</summary>
    private const float UPLOAD_INTERVAL = 1f / 20f;
    public const float GLEAM_SECONDS = 0.9f;
    private const float GLEAM_WIDTH = 0.35f;
    private const float GLEAM_ALPHA = 0.7f;
    private const float GLINT_ALPHA = 0.4f;
    /// <summary>Seconds from the start of one gleam to the start of the next, once the first has passed.</summary>
    private const float GLINT_PERIOD = 2.8f;
    private static readonly Vector3 GLEAM_DIRECTION = Vector3.Normalize(new Vector3(0.6f, 1f, 0f));

    private MeshFilter? m_filter;
    private MeshRenderer? m_renderer;
    private Mesh? m_mesh;
    private Vector3[] m_vertices = Array.Empty<Vector3>();
    private Color[] m_colours = Array.Empty<Color>();
    private Transform? m_rag;
    private bool m_polishing;
    private bool m_dirty;
    private float m_sinceUpload;
    private float m_gleamTime = -1f;
    private float m_gleamFrom, m_gleamTo;
    private float m_gleamAlpha;
    private float m_untilGlint = -1f;
    // The sculpture the dust is laid into (null: the veil draws itself).
    private Mesh? m_surface;
    private Color[] m_paint = Array.Empty<Color>();
    private Color[] m_dusted = Array.Empty<Color>();
    private Color m_bakedTint;

    /// <summary>The alpha of one vertex of the veil (1 untouched, 0 wiped clean).</summary>
    public float VertexAlpha(int index) => m_colours[index].a;

    public int VertexCount => m_colours.Length;

    /// <summary>True when the dust is drawn as part of the sculpture's own surface.</summary>
    public bool LaysDustOnSurface => m_surface is not null;

    /// <summary>True while the gleam crosses the statue.</summary>
    public bool IsGleaming => m_gleamTime >= 0f;

    protected override void Awake()
    {
        GameplayEvents.PolishStageStarted += GameplayEvents_PolishStageStarted;
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.PolishStageStarted -= GameplayEvents_PolishStageStarted;
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
    }

    protected override void Start()
    {
        m_filter = GetComponent<MeshFilter>();
        m_renderer = GetComponent<MeshRenderer>();
        var shared = m_filter?.mesh;
        if (m_filter is null || shared is null) return;
        // The veil's own copy: the shape is shared with every level of this sculpture, the colours are this one's.
        m_vertices = shared.vertices;
        m_colours = new Color[m_vertices.Length];
        Array.Fill(m_colours, Color.white);
        m_mesh = new Mesh(shared.name + "-wiped") { vertices = m_vertices };
        m_mesh.normals = shared.normals;
        m_mesh.colors = m_colours;
        m_mesh.triangles = shared.triangles;
        m_filter.mesh = m_mesh;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in m_vertices)
        {
            float s = Vector3.Dot(v, GLEAM_DIRECTION);
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        m_gleamFrom = min - GLEAM_WIDTH * 2f;
        m_gleamTo = max + GLEAM_WIDTH * 2f;
        TakeOverSurface();
    }

    /// <summary>
    /// Gives the sculpture a mesh of its own whose colours carry the dust, and stops drawing the
    /// shell. Only for a sculpture of the veil's own vertices (the veil is its surface pushed out).
    /// </summary>
    private void TakeOverSurface()
    {
        var parent = transform.parent;
        if (parent is null || parent.childCount < 2 || m_renderer is null) return;
        var model = parent.GetChild(0);
        if (ReferenceEquals(model, transform)) return;
        var filter = model.GetComponent<MeshFilter>();
        var shared = filter?.mesh;
        if (filter is null || shared is null || model.GetComponent<MeshRenderer>() is null) return;
        if (shared.vertexCount != m_vertices.Length || shared.normals.Length != m_vertices.Length) return;
        m_paint = shared.colors.Length == m_vertices.Length ? shared.colors : Fill(Color.white);
        m_dusted = new Color[m_vertices.Length];
        m_surface = new Mesh(shared.name + "-dusted") { vertices = shared.vertices };
        m_surface.normals = shared.normals;
        m_surface.colors = m_dusted;
        m_surface.triangles = shared.triangles;
        filter.mesh = m_surface;
        m_renderer.enabled = false;
        Bake();
    }

    private Color[] Fill(Color c)
    {
        var a = new Color[m_vertices.Length];
        Array.Fill(a, c);
        return a;
    }

    public void GameplayEvents_PolishStageStarted()
    {
        m_polishing = true;
        var player = EngineObject.FindFirstObjectByType<PlayerController>();
        m_rag = player?.m_rag?.transform;
    }

    public void GameplayEvents_LevelComplete()
    {
        m_polishing = false;
        if (m_mesh is null) return;
        m_gleamTime = 0f;
        m_gleamAlpha = GLEAM_ALPHA;
    }

    protected override void Update()
    {
        if (m_mesh is null) return;
        float dt = Time.deltaTime;
        if (m_gleamTime >= 0f) { Gleam(dt); return; }
        if (m_untilGlint >= 0f)
        {
            m_untilGlint -= dt;
            if (m_untilGlint < 0f) { m_gleamTime = 0f; m_gleamAlpha = GLINT_ALPHA; }
            return;
        }
        if (m_polishing && Input.pointerHeld && m_rag is not null && m_rag.sceneObject.activeInHierarchy)
            Wipe(transform.InverseTransformPoint(m_rag.position), dt);
        m_sinceUpload += dt;
        // Polishing fades the veil's material: the dust laid on the surface must follow it.
        if (m_surface is not null && !m_dirty && Tint() != m_bakedTint) m_dirty = true;
        if (m_dirty && m_sinceUpload >= UPLOAD_INTERVAL) Upload();
    }

    /// <summary>Takes dust off around a point in the veil's own space, most at the middle, none past the radius.</summary>
    public void Wipe(Vector3 centre, float seconds)
    {
        const float R2 = WIPE_RADIUS * WIPE_RADIUS;
        float take = WIPE_RATE * seconds;
        for (int i = 0; i < m_vertices.Length; i++)
        {
            float d2 = Vector3.DistanceSquared(m_vertices[i], centre);
            if (d2 >= R2) continue;
            ref var c = ref m_colours[i];
            if (c.a <= 0f) continue;
            float falloff = 1f - d2 / R2;
            c.a = MathF.Max(0f, c.a - take * falloff * falloff);
            m_dirty = true;
        }
    }

    // A band of light along the gleam's direction, crossing from one side of the statue to the other.
    private void Gleam(float dt)
    {
        m_gleamTime += dt;
        float k = Mathf.SmoothStep(0f, 1f, m_gleamTime / GLEAM_SECONDS);
        float centre = m_gleamFrom + (m_gleamTo - m_gleamFrom) * k;
        for (int i = 0; i < m_vertices.Length; i++)
        {
            float x = (Vector3.Dot(m_vertices[i], GLEAM_DIRECTION) - centre) / GLEAM_WIDTH;
            m_colours[i] = new Color(1f, 1f, 1f, m_gleamAlpha * MathF.Exp(-x * x));
        }
        if (m_renderer?.material is { } material) material.color = m_gleamTime < GLEAM_SECONDS ? new Color(1f, 0.98f, 0.9f, 1f) : Color.clear;
        if (m_gleamTime >= GLEAM_SECONDS)
        {
            Array.Fill(m_colours, Color.clear);
            m_gleamTime = -1f;
            m_untilGlint = GLINT_PERIOD - GLEAM_SECONDS;
        }
        Upload();
    }

    private void Upload()
    {
        if (m_mesh is null) return;
        m_dirty = false;
        m_sinceUpload = 0f;
        if (m_surface is not null) Bake();
        else m_mesh.colors = m_colours;
    }

    private Color Tint() => m_renderer is null ? Color.white : m_renderer.GetSharedMaterial(0)?.color ?? Color.white;

    /// <summary>
    /// The colour a blended veil would leave over each vertex: its paint covered by the veil's
    /// colour as much as the veil's alpha there says (the material's alpha times the vertex's).
    /// </summary>
    private void Bake()
    {
        var tint = Tint();
        m_bakedTint = tint;
        for (int i = 0; i < m_dusted.Length; i++)
        {
            float a = Mathf.Clamp01(m_colours[i].a * tint.a);
            var p = m_paint[i];
            m_dusted[i] = new Color(p.r + (tint.r - p.r) * a, p.g + (tint.g - p.g) * a, p.b + (tint.b - p.b) * a, 1f);
        }
        m_surface!.colors = m_dusted;
    }
}

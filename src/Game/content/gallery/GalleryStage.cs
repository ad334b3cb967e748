namespace Chiselwork.Game.Content;

/// <summary>
/// The gallery's 3D side, made when the gallery opens and gone when it closes: one plinth per
/// authored level (its statue on a small podium, each filmed by a camera of its own into its card),
/// a camera that clears the window behind the cards, and a stand where one statue is shown large
/// before its level's backdrop. It all stands far from the level, on a layer of its own, and casts
/// and takes no shadows, so the game's scene and its shadow map are left as they were.
/// </summary>
internal sealed class GalleryStage
{
    public const string LAYER = "Gallery";
    public const int LAYER_INDEX = 10;
    /// <summary>Far from the level's stage; the plinths stand along x from here, the large stand above them.</summary>
    private static readonly Vector3 Origin = new(2000f, 0f, 2000f);
    private const float PLINTH_SPACING = 40f;
    private static readonly Vector3 DetailOrigin = Origin + new Vector3(0f, 300f, 0f);
    private const float PODIUM_HEIGHT = 0.6f;
    private const float CARD_FIELD_OF_VIEW = 28f;
    private const float DETAIL_FIELD_OF_VIEW = 34f;
    private const float CARD_ELEVATION = 10f;
    /// <summary>Degrees per second a finished statue turns in its card.</summary>
    public const float TURN_SPEED = 24f;
    /// <summary>How far the large view may zoom in and out, as a share of the distance that fits the statue.</summary>
    public const float ZOOM_MIN = 0.55f, ZOOM_MAX = 1.6f;
    /// <summary>How far the large view may look from below and from above, in degrees.</summary>
    public const float ELEVATION_MIN = -8f, ELEVATION_MAX = 45f;
    private const float BACKDROP_BEHIND = 35f;
    /// <summary>Seconds between one card's statue appearing and the next (one new mesh a frame at most).</summary>
    private const float REVEAL_STEP = 0.04f;
    private const float REVEAL_SECONDS = 0.25f;

    private readonly SceneObject m_root;
    private readonly Plinth[] m_plinths;
    private readonly Camera m_backdropCamera;
    private readonly Camera m_detailCamera;
    private readonly Transform m_detailTurntable;
    private readonly Transform m_detailPodium;
    private readonly MeshRenderer m_detailStatue;
    private readonly Transform m_detailStatueTransform;
    private readonly MeshRenderer m_detailBackdrop;
    private float m_detailFitDistance;
    private Vector3 m_detailLookAt;
    private float m_detailAspect = 1f, m_detailTopShare, m_detailBottomShare;
    private float m_sinceOpen;

    private sealed class Plinth
    {
        public SceneObject m_root = null!;
        public Transform m_turntable = null!;
        public MeshRenderer m_statue = null!;
        public Camera m_camera = null!;
        public Bounds m_bounds;
        public float m_podiumRadius;
        public bool m_finished;
        public SculptureId m_sculpture;
    }

    /// <summary>The level index the large view shows, or -1 while the cards are shown.</summary>
    public int DetailLevel { get; private set; } = -1;
    /// <summary>The large view's turn about the statue's axis, in degrees.</summary>
    public float DetailYaw { get; private set; }
    /// <summary>The large view's height angle, in degrees.</summary>
    public float DetailElevation { get; private set; } = 12f;
    /// <summary>The large view's distance as a share of the distance that fits the statue.</summary>
    public float DetailZoom { get; private set; } = 1f;
    public int PlinthCount => m_plinths.Length;

    public static void DefineLayer()
    {
        if (Layers.NameToLayer(LAYER) < 0) Layers.Define(LAYER_INDEX, LAYER);
    }

    public GalleryStage(GalleryProgress progress, IReadOnlyList<LevelDesign> levels)
    {
        DefineLayer();
        int layer = Layers.NameToLayer(LAYER);
        m_root = new SceneObject("Gallery stage");
        m_root.transform.position = Origin;

        var backdropCam = new SceneObject("Gallery backdrop camera", m_root.transform);
        m_backdropCamera = backdropCam.AddComponent<Camera>();
        m_backdropCamera.cullingMask = 0;
        m_backdropCamera.backgroundColor = GalleryLook.BACKGROUND;
        m_backdropCamera.depth = 50f;

        m_plinths = new Plinth[levels.Count];
        for (int i = 0; i < levels.Count; i++)
            m_plinths[i] = BuildPlinth(i, levels[i].m_sculpture, progress.IsFinished(i), layer);

        var stand = new SceneObject("Gallery stand", m_root.transform);
        stand.transform.position = DetailOrigin;
        var podium = Renderer(stand.transform, "Podium", GalleryLook.PodiumMesh, GalleryLook.Podium, layer);
        m_detailPodium = podium.transform;
        m_detailTurntable = new SceneObject("Turntable", stand.transform) { layer = layer }.transform;
        m_detailTurntable.localPosition = Vector3.Zero;
        m_detailStatue = Renderer(m_detailTurntable, "Statue", null, GalleryLook.Podium, layer);
        m_detailStatueTransform = m_detailStatue.transform;
        m_detailBackdrop = Renderer(stand.transform, "Backdrop", GalleryLook.BackdropMesh, GalleryLook.Backdrop(0), layer);
        var detailCam = new SceneObject("Gallery large view camera", stand.transform);
        m_detailCamera = detailCam.AddComponent<Camera>();
        m_detailCamera.cullingMask = 1 << layer;
        m_detailCamera.fieldOfView = DETAIL_FIELD_OF_VIEW;
        m_detailCamera.nearClipPlane = 0.3f;
        m_detailCamera.farClipPlane = 400f;
        m_detailCamera.depth = 80f;
        m_detailCamera.backgroundColor = GalleryLook.BACKGROUND;
        stand.SetActive(false);
    }

    private Plinth BuildPlinth(int index, SculptureId id, bool finished, int layer)
    {
        var p = new Plinth { m_finished = finished, m_sculpture = id };
        p.m_root = new SceneObject($"Gallery plinth {index + 1}", m_root.transform);
        p.m_root.transform.position = Origin + new Vector3(index * PLINTH_SPACING, 0f, 0f);
        var mesh = SculptureLibrary.Get(id);
        p.m_bounds = mesh.bounds;
        p.m_podiumRadius = PodiumRadius(p.m_bounds);
        var podium = Renderer(p.m_root.transform, "Podium", GalleryLook.PodiumMesh, finished ? GalleryLook.Podium : GalleryLook.Silhouette, layer);
        PlacePodium(podium.transform, p.m_podiumRadius);
        p.m_turntable = new SceneObject("Turntable", p.m_root.transform) { layer = layer }.transform;
        p.m_turntable.localPosition = Vector3.Zero;
        // Each statue starts at its own angle, so the row does not turn in step.
        p.m_turntable.localRotation = Rotation.Euler(0f, 180f + index * 37f, 0f);
        // A level not yet finished shows its outline only: the dust veil is the same shape without the paint.
        p.m_statue = Renderer(p.m_turntable, "Statue", finished ? mesh : SculptureLibrary.Veil(id), finished ? GalleryLook.Polished(id) : GalleryLook.Silhouette, layer);
        p.m_statue.transform.localPosition = StatueOffset(p.m_bounds);
        // Shown one after another as the gallery opens: a frame uploads at most one new mesh.
        p.m_statue.enabled = false;
        p.m_turntable.localScale = new Vector3(0.001f);

        var camObj = new SceneObject($"Gallery card camera {index + 1}", p.m_root.transform);
        p.m_camera = camObj.AddComponent<Camera>();
        p.m_camera.cullingMask = 1 << layer;
        p.m_camera.fieldOfView = CARD_FIELD_OF_VIEW;
        p.m_camera.nearClipPlane = 0.3f;
        p.m_camera.farClipPlane = PLINTH_SPACING * 2f;
        p.m_camera.depth = 60f + index;
        p.m_camera.backgroundColor = finished ? GalleryLook.Card(index) : GalleryLook.LOCKED_CARD;
        return p;
    }

    private static MeshRenderer Renderer(Transform parent, string name, Mesh? mesh, Material material, int layer)
    {
        var so = new SceneObject(name, parent) { layer = layer };
        so.transform.localPosition = Vector3.Zero;
        so.AddComponent<MeshFilter>().mesh = mesh;
        var r = so.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = false;
        r.receiveShadows = false;
        return r;
    }

    private static float PodiumRadius(Bounds b) => MathF.Max(b.extents.X, b.extents.Z) * 1.1f + 0.35f;

    private static void PlacePodium(Transform podium, float radius)
    {
        podium.localScale = new Vector3(radius, PODIUM_HEIGHT, radius);
        podium.localPosition = new Vector3(0f, -PODIUM_HEIGHT * 0.5f, 0f);
    }

    // The statue's feet on the podium's top, its middle over the podium's axis.
    private static Vector3 StatueOffset(Bounds b) => new(-b.center.X, -b.min.Y, -b.center.Z);

    // The point the cameras look at, and the distance from it that shows the statue and its podium
    // whole at a field of view and an aspect, whichever way the statue has turned.
    private static (Vector3 lookAt, float distance) Frame(Bounds b, float podiumRadius, float fieldOfView, float aspect)
    {
        float top = b.size.Y, bottom = -PODIUM_HEIGHT;
        float reach = MathF.Max(MathF.Sqrt(b.extents.X * b.extents.X + b.extents.Z * b.extents.Z), podiumRadius);
        float tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float halfHeight = (top - bottom) * 0.5f * 1.08f, halfWidth = reach * 1.08f;
        float distance = MathF.Max(halfHeight / tan, halfWidth / (tan * MathF.Max(0.1f, aspect))) + reach;
        return (new Vector3(0f, (top + bottom) * 0.5f, 0f), distance);
    }

    /// <summary>Puts each card's camera over its card (rectangles in pixels from the bottom left) and frames its statue.</summary>
    public void LayOut(Rect[] cards, float screenWidth, float screenHeight)
    {
        for (int i = 0; i < m_plinths.Length; i++)
        {
            var p = m_plinths[i];
            var card = i < cards.Length ? cards[i] : default;
            p.m_camera.rect = new Rect(card.x / screenWidth, card.y / screenHeight, card.width / screenWidth, card.height / screenHeight);
            var (lookAt, distance) = Frame(p.m_bounds, p.m_podiumRadius, CARD_FIELD_OF_VIEW, card.height > 0f ? card.width / card.height : 1f);
            Aim(p.m_camera.transform, p.m_root.transform.position + lookAt, distance, CARD_ELEVATION);
        }
        if (DetailLevel >= 0) FrameDetail();
    }

    private static void Aim(Transform camera, Vector3 lookAt, float distance, float elevation)
    {
        float e = elevation * MathF.PI / 180f;
        camera.position = lookAt + new Vector3(0f, MathF.Sin(e), -MathF.Cos(e)) * distance;
        camera.LookAt(lookAt);
    }

    /// <summary>Runs once a frame: statues appear one by one after the opening and the finished ones turn.</summary>
    public void Update(float deltaTime)
    {
        m_sinceOpen += deltaTime;
        for (int i = 0; i < m_plinths.Length; i++)
        {
            var p = m_plinths[i];
            float shown = Mathf.Clamp01((m_sinceOpen - i * REVEAL_STEP) / REVEAL_SECONDS);
            if (shown <= 0f) continue;
            if (!p.m_statue.enabled) p.m_statue.enabled = true;
            if (p.m_turntable.localScale.X < 1f) p.m_turntable.localScale = new Vector3(MathF.Max(0.001f, Mathf.SmoothStep(0f, 1f, shown)));
            if (p.m_finished && DetailLevel < 0)
                p.m_turntable.localRotation = Quaternion.Normalize(p.m_turntable.localRotation * Rotation.AngleAxis(TURN_SPEED * deltaTime, Vector3.UnitY));
        }
    }

    /// <summary>Whether every card's statue is shown (the opening's reveal is over).</summary>
    public bool Revealed => m_sinceOpen >= (m_plinths.Length - 1) * REVEAL_STEP + REVEAL_SECONDS;

    /// <summary>The current turn of a card's statue about its axis, in degrees (for checks).</summary>
    public float CardYaw(int index) => EulerY(m_plinths[index].m_turntable.localRotation);

    public bool IsStatueShown(int index) => m_plinths[index].m_statue.enabled;

    public Material CardMaterial(int index) => m_plinths[index].m_statue.sharedMaterial!;

    /// <summary>
    /// Shows one finished statue large, before its level's backdrop; the cards stop drawing. The
    /// statue is framed in the window's height less the shares kept for the buttons at the top and bottom.
    /// </summary>
    public void ShowDetail(int levelIndex, float aspect, float topShare, float bottomShare)
    {
        SetDetailWindow(aspect, topShare, bottomShare);
        var p = m_plinths[levelIndex];
        DetailLevel = levelIndex;
        DetailYaw = 180f - 25f;
        DetailElevation = 12f;
        DetailZoom = 1f;
        m_detailStatue.sceneObject.GetComponent<MeshFilter>()!.mesh = SculptureLibrary.Get(p.m_sculpture);
        m_detailStatue.sharedMaterial = GalleryLook.Polished(p.m_sculpture);
        m_detailStatueTransform.localPosition = StatueOffset(p.m_bounds);
        PlacePodium(m_detailPodium, p.m_podiumRadius);
        m_detailBackdrop.sharedMaterial = GalleryLook.Backdrop(levelIndex);
        m_detailCamera.backgroundColor = ArtLibrary.PaletteForLevel(levelIndex).m_top;
        foreach (var plinth in m_plinths) plinth.m_camera.enabled = false;
        m_backdropCamera.enabled = false;
        m_detailCamera.sceneObject.transform.parent!.sceneObject.SetActive(true);
        FrameDetail();
    }

    /// <summary>The window's shape for the large view, and the shares of its height the buttons keep.</summary>
    public void SetDetailWindow(float aspect, float topShare, float bottomShare)
    {
        m_detailAspect = MathF.Max(0.1f, aspect);
        m_detailTopShare = Math.Clamp(topShare, 0f, 0.4f);
        m_detailBottomShare = Math.Clamp(bottomShare, 0f, 0.4f);
    }

    /// <summary>Back to the cards.</summary>
    public void ShowCards()
    {
        DetailLevel = -1;
        m_detailCamera.sceneObject.transform.parent!.sceneObject.SetActive(false);
        foreach (var plinth in m_plinths) plinth.m_camera.enabled = true;
        m_backdropCamera.enabled = true;
    }

    /// <summary>Turns the large view's statue and tilts the view (degrees), within the height limits.</summary>
    public void Turn(float yawDegrees, float elevationDegrees)
    {
        if (DetailLevel < 0) return;
        DetailYaw = (DetailYaw + yawDegrees) % 360f;
        DetailElevation = Math.Clamp(DetailElevation + elevationDegrees, ELEVATION_MIN, ELEVATION_MAX);
        ApplyDetailView();
    }

    /// <summary>Zooms the large view by a factor (below 1 comes closer), within the zoom limits.</summary>
    public void Zoom(float factor)
    {
        if (DetailLevel < 0 || !(factor > 0f)) return;
        DetailZoom = Math.Clamp(DetailZoom * factor, ZOOM_MIN, ZOOM_MAX);
        ApplyDetailView();
    }

    private void FrameDetail()
    {
        var p = m_plinths[DetailLevel];
        float aspect = m_detailAspect;
        // Framed into the free band between the buttons: a shorter view, moved to the band's middle.
        float free = 1f - m_detailTopShare - m_detailBottomShare;
        float freeAspect = aspect / free;
        var (lookAt, distance) = Frame(p.m_bounds, p.m_podiumRadius, DETAIL_FIELD_OF_VIEW, freeAspect);
        float tan = MathF.Tan(DETAIL_FIELD_OF_VIEW * 0.5f * MathF.PI / 180f);
        distance = (distance - Reach(p)) / free + Reach(p);
        float bandMiddle = (m_detailBottomShare - m_detailTopShare); // in units of half the window's height
        lookAt.Y -= bandMiddle * distance * tan;
        m_detailLookAt = lookAt;
        m_detailFitDistance = distance;
        // The backdrop fills the view from the farthest the camera may go, whatever the window's shape.
        float far = distance * ZOOM_MAX + BACKDROP_BEHIND;
        float height = 2f * far * tan * 1.5f, width = height * MathF.Max(1f, aspect);
        float scale = MathF.Max(width / GalleryLook.BACKDROP_WIDTH, height / GalleryLook.BACKDROP_HEIGHT);
        var backdrop = m_detailBackdrop.transform;
        backdrop.localScale = new Vector3(scale, scale, 1f);
        backdrop.localPosition = new Vector3(0f, lookAt.Y, BACKDROP_BEHIND);
        ApplyDetailView();
    }

    private static float Reach(Plinth p) => MathF.Max(MathF.Sqrt(p.m_bounds.extents.X * p.m_bounds.extents.X + p.m_bounds.extents.Z * p.m_bounds.extents.Z), p.m_podiumRadius);

    private void ApplyDetailView()
    {
        m_detailTurntable.localRotation = Rotation.Euler(0f, DetailYaw, 0f);
        Aim(m_detailCamera.transform, DetailOrigin + m_detailLookAt, m_detailFitDistance * DetailZoom, DetailElevation);
    }

    private static float EulerY(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    /// <summary>Removes everything the gallery made.</summary>
    public void Destroy() => EngineObject.Destroy(m_root);
}

namespace Chiselwork.Game.Content;

/// <summary>
/// Keeps the wall's buried pieces out of drawing. A piece is buried while every face of it that a
/// camera or the light could meet lies against intact pieces: against the piece beside it in its own
/// chunk, or against the pieces of the chunk next door that share that part of the cube's side. Any
/// line of sight or light then passes through an intact piece before it reaches the buried one, so
/// leaving it out changes neither the picture nor the shadows. Faces that look away from every
/// camera and from the light (the wall's back and underside) need nothing against them.
/// Worked out once when the wall stands; a piece that leaves the wall uncovers the pieces that were
/// buried behind it, and only when a camera or the light moves is it all worked out again.
/// </summary>
public partial class WallBurial : Behaviour
{
    /// <summary>How far a camera may move from where it was when the burial was worked out (a shake) before it is worked out again.</summary>
    private const float CAMERA_DRIFT = 0.5f;
    /// <summary>A face counts as turned away from a camera only with the camera this far behind its plane (more than the drift).</summary>
    private const float CAMERA_MARGIN = 1f;
    /// <summary>A face counts as turned away from the light only past this cosine (so that grazing light still needs cover).</summary>
    private const float LIGHT_MARGIN = 0.05f;
    /// <summary>How little the light's direction may turn (as a cosine) before the burial is worked out again.</summary>
    private const float LIGHT_TURN = 0.9999f;

    /// <summary>The wall whose pieces are looked after (the one on this object when not set).</summary>
    public ChunkParent? m_wall;

    // Every piece of the wall as it was built, and which ones were buried when it stood.
    [NotCloned] private ShatterChunk[] m_pieces = Array.Empty<ShatterChunk>();
    [NotCloned] private readonly Dictionary<ShatterChunk, int> m_indexOf = new(ReferenceEqualityComparer.Instance);
    // For each piece, the buried pieces that it helps to cover: uncovered when it leaves.
    [NotCloned] private int[][] m_covers = Array.Empty<int[]>();
    [NotCloned] private bool m_built;
    [NotCloned] private int m_buriedCount;

    // Where the cameras stood and where the light shone from when the burial was worked out.
    [NotCloned] private readonly List<Vector3> m_viewpoints = new();
    [NotCloned] private Vector3 m_lightDirection;
    [NotCloned] private bool m_hasLight;

    /// <summary>Pieces kept out of drawing right now.</summary>
    public int BuriedCount => m_buriedCount;

    /// <summary>True when the piece is kept out of drawing.</summary>
    public static bool IsBuried(ShatterChunk piece) => piece.m_meshRenderer is { } r && r.forceRenderingOff;

    protected override void OnEnable() => WallEvents.PieceLeftWall += WallEvents_PieceLeftWall;

    protected override void OnDisable()
    {
        WallEvents.PieceLeftWall -= WallEvents_PieceLeftWall;
        // Nothing stays hidden by a wall that no longer keeps track of it.
        UncoverAll();
        m_built = false;
    }

    protected override void Start() => TryBuild();

    protected override void LateUpdate()
    {
        if (!m_built) { TryBuild(); return; }
        if (m_buriedCount > 0 && ViewChanged()) Build();
    }

    /// <summary>Works the burial out again from the wall as it stands now (for a wall changed from outside).</summary>
    public void Rebuild() => Build();

    private void TryBuild()
    {
        m_wall ??= GetComponent<ChunkParent>();
        if (m_wall is not null && m_wall.isInitialised) Build();
    }

    private void WallEvents_PieceLeftWall(ShatterChunk piece)
    {
        if (!m_built || !m_indexOf.TryGetValue(piece, out int index)) return;
        Uncover(index);
        var covered = m_covers[index];
        for (int i = 0; i < covered.Length; i++) Uncover(covered[i]);
    }

    private void Uncover(int index)
    {
        var renderer = m_pieces[index].m_meshRenderer;
        if (renderer is null || !renderer.forceRenderingOff) return;
        renderer.forceRenderingOff = false;
        m_buriedCount--;
    }

    private void UncoverAll()
    {
        for (int i = 0; i < m_pieces.Length; i++)
        {
            var piece = m_pieces[i];
            if (piece is not null && piece.IsAlive) Uncover(i);
        }
        m_buriedCount = 0;
    }

    /// <summary>True when a camera that draws the wall stands elsewhere than it did, or the light turned.</summary>
    private bool ViewChanged()
    {
        var registry = RenderRegistry.Current;
        var light = ShadowLight(registry);
        if ((light is not null) != m_hasLight) return true;
        if (light is not null && Vector3.Dot(light.direction.Normalized(), m_lightDirection) < LIGHT_TURN) return true;
        int layerMask = PieceLayerMask();
        var cameras = registry.Cameras;
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (!Draws(camera, layerMask)) continue;
            var at = camera.transform.position;
            bool known = false;
            for (int v = 0; v < m_viewpoints.Count && !known; v++)
                known = Vector3.DistanceSquared(at, m_viewpoints[v]) <= CAMERA_DRIFT * CAMERA_DRIFT;
            if (!known) return true;
        }
        return false;
    }

    private int PieceLayerMask() => m_pieces.Length > 0 && m_pieces[0].IsAlive ? 1 << m_pieces[0].sceneObject.layer : -1;

    private static bool Draws(Camera camera, int layerMask) => camera.isActiveAndEnabled && (camera.cullingMask & layerMask) != 0;

    /// <summary>The light whose shadows are drawn (the first directional one), or null when nothing casts shadows.</summary>
    private static Light? ShadowLight(RenderRegistry registry)
    {
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.type != LightType.Directional) continue;
            return light.shadows != LightShadows.None && light.shadowStrength > 0f ? light : null;
        }
        return null;
    }
}

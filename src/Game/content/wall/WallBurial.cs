namespace Chiselwork.Game.Content;

/// <summary>
/// Draws the wall's standing pieces by the faces that show. A face shows when a camera or the light
/// could meet it and nothing intact lies against it: not the piece beside it in its own chunk, nor
/// the pieces of the chunk next door that share that part of the cube's side. Any line of sight or
/// light to a face that does not show passes through an intact piece first, so leaving it out changes
/// neither the picture nor the shadows; faces that look away from every camera and from the light
/// (the wall's back and underside) need nothing against them. Each chunk's standing pieces are drawn
/// as one <see cref="WallSurface"/> of their faces that show, their own renderers off; a piece with
/// no face showing is buried. Worked out once when the wall stands, a chunk at a time over a few
/// frames so that the level's start keeps its frame rate: every piece draws itself until its chunk
/// is switched over to its surface, in one frame. A piece that leaves the wall is drawn by itself
/// again and the faces it covered show from the next drawing on, and only when a camera or the
/// light moves is it all worked out again.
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

    /// <summary>
    /// How long a frame may spend working the burial out, in milliseconds (a chunk is never cut in
    /// two: at least one a frame). A small part of a 60 fps frame, beside its drawing and play.
    /// </summary>
    public float m_buildMsPerFrame = 2f;

    /// <summary>What a face needs to show: never (no camera nor the light meets it), always, or one of its coverers gone.</summary>
    private enum FaceNeed : byte { Never, Always, Uncovered }

    /// <summary>One face of a piece as the burial sees it: what it needs to show, and its coverers in <see cref="m_coverers"/>.</summary>
    private struct FaceCover
    {
        public FaceNeed Need;
        public int FirstCoverer, CovererCount;
    }

    // Every piece of the wall as it was built; for each, its chunk, its faces in m_faces (first -1
    // for a piece no surface draws), and the chunks whose faces it helps to cover (drawn anew when it leaves).
    [NotCloned] private ShatterChunk[] m_pieces = Array.Empty<ShatterChunk>();
    [NotCloned] private readonly Dictionary<ShatterChunk, int> m_indexOf = new(ReferenceEqualityComparer.Instance);
    [NotCloned] private int[] m_chunkOf = Array.Empty<int>();
    [NotCloned] private int[] m_firstFace = Array.Empty<int>();
    [NotCloned] private int[] m_faceCount = Array.Empty<int>();
    [NotCloned] private int[][] m_coversChunks = Array.Empty<int[]>();
    [NotCloned] private FaceCover[] m_faces = Array.Empty<FaceCover>();
    [NotCloned] private int[] m_coverers = Array.Empty<int>();
    [NotCloned] private readonly Dictionary<DestructibleChunk, WallSurface> m_surfaces = new(ReferenceEqualityComparer.Instance);
    [NotCloned] private bool m_built;
    [NotCloned] private bool m_anyDirty;
    // Surfaces with faces to draw (none left: nothing to work out again when the view moves).
    [NotCloned] private int m_drawingSurfaces;

    // Where the cameras stood and where the light shone from when the burial was worked out.
    [NotCloned] private readonly List<Vector3> m_viewpoints = new();
    [NotCloned] private Vector3 m_lightDirection;
    [NotCloned] private bool m_hasLight;

    /// <summary>True once every chunk has been switched over to its surface (until the view moves or the burial is switched off).</summary>
    public bool IsWorkedOut => m_stage == BuildStage.Done;

    /// <summary>Standing pieces with no face showing right now.</summary>
    public int BuriedCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < m_pieces.Length; i++) if (IsBuried(i)) count++;
            return count;
        }
    }

    /// <summary>True when the piece stands in the wall and none of its faces shows.</summary>
    public bool IsBuried(ShatterChunk piece) => m_indexOf.TryGetValue(piece, out int index) && IsBuried(index);

    /// <summary>True when face <paramref name="face"/> of the piece (in its fracture's order) shows; false too for a piece not drawn by a surface.</summary>
    public bool FaceShows(ShatterChunk piece, int face) =>
        m_indexOf.TryGetValue(piece, out int index) && InSurface(index) && face >= 0 && face < FaceCount(index) && Shows(m_firstFace[index] + face);

    /// <summary>The surface that draws the chunk's standing pieces, or null.</summary>
    public WallSurface? SurfaceOf(DestructibleChunk chunk) => m_surfaces.TryGetValue(chunk, out var s) && s.IsAlive ? s : null;

    protected override void OnEnable() => WallEvents.PieceLeftWall += WallEvents_PieceLeftWall;

    protected override void OnDisable()
    {
        WallEvents.PieceLeftWall -= WallEvents_PieceLeftWall;
        // Nothing stays hidden by a wall that no longer keeps track of it.
        UncoverAll();
        m_built = false;
        m_stage = BuildStage.None;
    }

    // Worked out after the frame's updates, when every chunk has had its start (its pieces' tints).
    protected override void LateUpdate()
    {
        if (m_stage == BuildStage.None)
        {
            m_wall ??= GetComponent<ChunkParent>();
            if (m_wall is null || !m_wall.isInitialised) return;
            BeginBuild();
        }
        // Worked out for a view that is no longer the one drawn: begun afresh.
        else if (m_stage == BuildStage.Done ? m_drawingSurfaces > 0 && ViewChanged() : ViewChanged()) BeginBuild();
        if (m_stage != BuildStage.Done) ContinueBuild(m_buildMsPerFrame);
        if (m_anyDirty) RefreshSurfaces();
    }

    /// <summary>Works the burial out again from the wall as it stands now, at once (for a wall changed from outside).</summary>
    public void Rebuild()
    {
        m_wall ??= GetComponent<ChunkParent>();
        if (m_wall is null) return;
        BeginBuild();
        ContinueBuild(double.PositiveInfinity);
    }

    private void WallEvents_PieceLeftWall(ShatterChunk piece)
    {
        if (!m_built || !m_indexOf.TryGetValue(piece, out int index)) return;
        // Drawn by itself from now on: it falls in sight.
        var renderer = piece.m_meshRenderer;
        if (renderer is not null) renderer.forceRenderingOff = false;
        MarkDirty(m_chunkOf[index]);
        var covered = m_coversChunks[index];
        for (int i = 0; i < covered.Length; i++) MarkDirty(covered[i]);
    }

    private bool IsBuried(int index)
    {
        if (!m_built || !InSurface(index) || !Solid(m_pieces[index])) return false;
        int first = m_firstFace[index], count = FaceCount(index);
        for (int f = 0; f < count; f++) if (Shows(first + f)) return false;
        return true;
    }

    /// <summary>True when the piece is one its chunk's surface draws while it stands.</summary>
    private bool InSurface(int index) => m_built && m_firstFace[index] >= 0 && m_pieces[index].m_meshRenderer is { forceRenderingOff: true };

    private int FaceCount(int index) => m_faceCount[index];

    private bool Shows(int face)
    {
        var cover = m_faces[face];
        if (cover.Need != FaceNeed.Uncovered) return cover.Need == FaceNeed.Always;
        for (int k = 0; k < cover.CovererCount; k++)
            if (!Solid(m_pieces[m_coverers[cover.FirstCoverer + k]])) return true;
        return false;
    }

    /// <summary>Every piece drawn by itself again and every surface hidden.</summary>
    private void UncoverAll()
    {
        for (int i = 0; i < m_pieces.Length; i++)
        {
            var piece = m_pieces[i];
            if (piece is not null && piece.IsAlive && piece.m_meshRenderer is { } r) r.forceRenderingOff = false;
        }
        foreach (var surface in m_surfaces.Values) if (surface.IsAlive) surface.Hide();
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

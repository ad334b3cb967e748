using System.Diagnostics;

namespace Chiselwork.Game.Content;

public partial class WallBurial
{
    /// <summary>How far a chunk may stand off the wall's grid, or its axes off the wall's, and still count as on it (in chunk sizes).</summary>
    private const float GRID_TOLERANCE = 1e-3f;

    /// <summary>A chunk of the wall as the burial sees it: its fracture, and where its cube sits in the wall's grid.</summary>
    private sealed class PlacedChunk
    {
        public FractureVariant? Variant;
        public Matrix4x4 ToWorld;
        /// <summary>Where each of the cube's axes points in the wall's grid: row k is axis k, a unit step along one of the wall's axes.</summary>
        public readonly int[,] Axes = new int[3, 3];
        public (int x, int y, int z) Cell;
        public bool OnGrid;
        /// <summary>Index of the chunk's first piece in the wall's list of pieces.</summary>
        public int First;
        public DestructibleChunk? Chunk;
        /// <summary>What draws its standing pieces (null when they draw themselves), and whether that must be written anew.</summary>
        public WallSurface? Surface;
        public bool Dirty;
        /// <summary>Its pieces by slot as the surface took them (null for one it left out).</summary>
        public ShatterChunk?[] Slots = Array.Empty<ShatterChunk?>();
    }

    /// <summary>
    /// Where the burial's work stands: not begun, finding what covers each face (a chunk at a time,
    /// every piece drawing itself), switching the chunks over to their surfaces one at a time, or done.
    /// </summary>
    private enum BuildStage : byte { None, Covers, Surfaces, Done }

    [NotCloned] private BuildStage m_stage;
    // The chunk the current stage goes on with, and the faces' cover as it is gathered.
    [NotCloned] private int m_nextChunk;
    [NotCloned] private readonly List<FaceCover> m_faceList = new();
    [NotCloned] private readonly List<int> m_covererList = new();
    [NotCloned] private List<int>?[] m_coversLists = Array.Empty<List<int>?>();
    // The work's time summed over the frames it took, the most it took in one, and how many.
    [NotCloned] private long m_buildTicks;
    [NotCloned] private long m_buildLongestTicks;
    [NotCloned] private long m_beginTicks;
    [NotCloned] private int m_buildFrames;

    [NotCloned] private readonly List<PlacedChunk> m_placed = new();
    [NotCloned] private readonly Dictionary<(int, int, int), PlacedChunk> m_grid = new();
    [NotCloned] private readonly List<int> m_needs = new();
    [NotCloned] private Vector2[] m_outline = new Vector2[16];

    /// <summary>
    /// Starts working the burial out afresh: every piece draws itself until its chunk is switched
    /// over, the wall's pieces are listed and placed, and the view is recorded.
    /// </summary>
    private void BeginBuild()
    {
        long started = Stopwatch.GetTimestamp();
        UncoverAll();
        m_built = false;
        m_anyDirty = false;
        m_drawingSurfaces = 0;
        Place(m_wall!);
        RecordView();
        int pieceCount = m_pieces.Length;
        m_chunkOf = new int[pieceCount];
        m_firstFace = new int[pieceCount];
        m_faceCount = new int[pieceCount];
        Array.Fill(m_firstFace, -1);
        m_faceList.Clear();
        m_covererList.Clear();
        m_coversLists = new List<int>?[pieceCount];
        m_stage = BuildStage.Covers;
        m_nextChunk = 0;
        m_buildTicks = 0;
        m_buildLongestTicks = 0;
        m_beginTicks = Stopwatch.GetTimestamp() - started;
        m_buildFrames = 0;
    }

    /// <summary>
    /// Goes on with the burial for this frame: a chunk at a time, until <paramref name="budgetMs"/>
    /// is spent (at least one chunk a frame) or it is done.
    /// </summary>
    private void ContinueBuild(double budgetMs)
    {
        // The frame's share counts the start of the work when it began in this frame.
        long started = Stopwatch.GetTimestamp() - m_beginTicks;
        m_beginTicks = 0;
        do BuildStep();
        while (m_stage is BuildStage.Covers or BuildStage.Surfaces && Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMs);
        long spent = Stopwatch.GetTimestamp() - started;
        m_buildTicks += spent;
        m_buildLongestTicks = Math.Max(m_buildLongestTicks, spent);
        m_buildFrames++;
        if (m_stage == BuildStage.Done) LogBuilt();
    }

    private void BuildStep()
    {
        if (m_stage == BuildStage.Covers)
        {
            if (m_nextChunk < m_placed.Count) CoverChunk(m_nextChunk++);
            if (m_nextChunk == m_placed.Count) EndCovers();
        }
        else if (m_stage == BuildStage.Surfaces)
        {
            if (m_nextChunk < m_placed.Count) SwitchOver(m_placed[m_nextChunk++]);
            if (m_nextChunk == m_placed.Count) m_stage = BuildStage.Done;
        }
    }

    /// <summary>What each face of the chunk's pieces needs in order to show, and which pieces cover it.</summary>
    private void CoverChunk(int c)
    {
        var chunk = m_placed[c];
        int pieceCount = m_pieces.Length;
        for (int i = chunk.First; i < pieceCount && (c + 1 == m_placed.Count || i < m_placed[c + 1].First); i++) m_chunkOf[i] = c;
        if (chunk.Variant is null) return;
        var fractured = chunk.Variant.m_pieces;
        for (int i = 0; i < fractured.Count; i++)
        {
            int index = chunk.First + i;
            m_firstFace[index] = m_faceList.Count;
            m_faceCount[index] = fractured[i].m_faces.Length;
            foreach (var face in fractured[i].m_faces)
            {
                var cover = new FaceCover { Need = Need(chunk, face), FirstCoverer = m_covererList.Count };
                if (cover.Need == FaceNeed.Uncovered)
                {
                    for (int k = 0; k < m_needs.Count; k++)
                    {
                        int by = m_needs[k];
                        m_covererList.Add(by);
                        var list = m_coversLists[by] ??= new List<int>();
                        if (!list.Contains(c)) list.Add(c);
                    }
                    cover.CovererCount = m_needs.Count;
                }
                m_faceList.Add(cover);
            }
        }
        m_needs.Clear();
    }

    /// <summary>Every face's cover is known: from here on pieces leaving are followed, and the chunks can be switched over.</summary>
    private void EndCovers()
    {
        int pieceCount = m_pieces.Length;
        m_faces = m_faceList.ToArray();
        m_coverers = m_covererList.ToArray();
        m_coversChunks = new int[pieceCount][];
        for (int i = 0; i < pieceCount; i++) m_coversChunks[i] = m_coversLists[i]?.ToArray() ?? Array.Empty<int>();
        m_faceList.Clear();
        m_covererList.Clear();
        m_coversLists = Array.Empty<List<int>?>();
        m_built = true;
        m_stage = BuildStage.Surfaces;
        m_nextChunk = 0;
    }

    private void LogBuilt()
    {
        double ms = Stopwatch.GetElapsedTime(0, m_buildTicks).TotalMilliseconds;
        double longest = Stopwatch.GetElapsedTime(0, m_buildLongestTicks).TotalMilliseconds;
        int shown = 0, all = 0;
        foreach (var placed in m_placed)
            if (placed.Surface is { } surface) { shown += surface.mesh.drawnIndexCount / 3; all += surface.mesh.triangleCount; }
        string frames = m_buildFrames == 1 ? "1 frame" : $"{m_buildFrames} frames";
        Log.Info($"Wall '{m_wall!.name}': {shown} of its standing pieces' {all} triangles face a camera or the light uncovered and are drawn; {BuriedCount} of {m_pieces.Length} pieces buried (worked out in {ms:F1} ms over {frames}, at most {longest:F1} ms in one)");
    }

    /// <summary>
    /// What a face needs to show; for <see cref="FaceNeed.Uncovered"/>, the pieces that cover it are
    /// left in <see cref="m_needs"/>.
    /// </summary>
    private FaceNeed Need(PlacedChunk chunk, PieceFace face)
    {
        m_needs.Clear();
        if (!CanBeSeenOrLit(chunk, face)) return FaceNeed.Never;
        if (face.m_sibling >= 0) { m_needs.Add(chunk.First + face.m_sibling); return FaceNeed.Uncovered; }
        if (face.m_side < 0 || !chunk.OnGrid || !AddPiecesAgainst(chunk, face)) { m_needs.Clear(); return FaceNeed.Always; }
        return FaceNeed.Uncovered;
    }

    /// <summary>
    /// Gives a chunk of a known fracture a surface for its standing pieces of one look (the first
    /// one's material), writes the faces that show into it and turns those pieces' own renderers
    /// off: all before the frame is drawn, so that no piece is drawn twice nor missing.
    /// </summary>
    private void SwitchOver(PlacedChunk chunk)
    {
        chunk.Surface = null;
        chunk.Slots = Array.Empty<ShatterChunk?>();
        if (chunk.Variant is null || chunk.Chunk is null) return;
        int count = chunk.Variant.m_pieces.Count;
        var slots = new ShatterChunk?[count];
        MeshRenderer? look = null;
        for (int i = 0; i < count; i++)
        {
            var piece = m_pieces[chunk.First + i];
            if (!Solid(piece)) continue;
            var renderer = piece.m_meshRenderer!;
            if (look is null) look = renderer;
            else if (!SameLook(renderer, look)) continue;
            slots[i] = piece;
        }
        if (look is null) return;
        if (!m_surfaces.TryGetValue(chunk.Chunk, out var surface) || !surface.IsAlive)
        {
            surface = WallSurface.Create(chunk.Chunk, look);
            m_surfaces[chunk.Chunk] = surface;
        }
        surface.Fill(slots, look);
        foreach (var piece in slots) if (piece is not null) piece.m_meshRenderer!.forceRenderingOff = true;
        chunk.Surface = surface;
        chunk.Slots = slots;
        WriteFaces(chunk);
        if (surface.mesh.drawnIndexCount > 0) m_drawingSurfaces++;
    }

    private static bool SameLook(MeshRenderer a, MeshRenderer b) =>
        ReferenceEquals(a.sharedMaterial, b.sharedMaterial) && a.materialCount == b.materialCount && a.castShadows == b.castShadows
        && a.receiveShadows == b.receiveShadows && a.sceneObject.layer == b.sceneObject.layer;

    private void MarkDirty(int chunk)
    {
        if ((uint)chunk >= (uint)m_placed.Count) return;
        m_placed[chunk].Dirty = true;
        m_anyDirty = true;
    }

    /// <summary>Writes each changed chunk's surface anew: the faces of its standing pieces that show.</summary>
    private void RefreshSurfaces()
    {
        m_anyDirty = false;
        m_drawingSurfaces = 0;
        for (int c = 0; c < m_placed.Count; c++)
        {
            var chunk = m_placed[c];
            var surface = chunk.Surface;
            if (surface is null || !surface.IsAlive) continue;
            if (chunk.Dirty) WriteFaces(chunk);
            if (surface.mesh.drawnIndexCount > 0) m_drawingSurfaces++;
        }
    }

    private void WriteFaces(PlacedChunk chunk)
    {
        chunk.Dirty = false;
        var surface = chunk.Surface!;
        surface.BeginFaces();
        var slots = chunk.Slots;
        var fractured = chunk.Variant!.m_pieces;
        for (int i = 0; i < slots.Length; i++)
        {
            var piece = slots[i];
            if (piece is null || !InSurface(chunk.First + i) || !Solid(piece)) continue;
            var pieceFaces = fractured[i].m_faces;
            int first = m_firstFace[chunk.First + i];
            for (int f = 0; f < pieceFaces.Length; f++)
                if (Shows(first + f)) surface.AddFace(i, pieceFaces[f].m_firstIndex, pieceFaces[f].m_indexCount);
        }
        surface.EndFaces(slots);
    }

    private bool CanBeSeenOrLit(PlacedChunk chunk, PieceFace face)
    {
        var normal = Vector3.TransformNormal(face.m_normal, chunk.ToWorld).Normalized();
        if (m_hasLight && Vector3.Dot(normal, m_lightDirection) < LIGHT_MARGIN) return true;
        var middle = Vector3.Transform(face.m_middle, chunk.ToWorld);
        // A perspective camera behind the face's plane sees only its back, whatever it looks at.
        for (int v = 0; v < m_viewpoints.Count; v++)
            if (Vector3.Dot(normal, m_viewpoints[v] - middle) > -CAMERA_MARGIN) return true;
        return false;
    }

    /// <summary>
    /// Adds the pieces of the chunk next door whose faces on the shared side overlap this face; false
    /// when there is no chunk there (or one off the grid) to cover it.
    /// </summary>
    private bool AddPiecesAgainst(PlacedChunk chunk, PieceFace face)
    {
        int axis = CubeSides.Axis(face.m_side);
        int sign = (int)CubeSides.Sign(face.m_side);
        int dx = sign * chunk.Axes[axis, 0], dy = sign * chunk.Axes[axis, 1], dz = sign * chunk.Axes[axis, 2];
        var cell = (chunk.Cell.x + dx, chunk.Cell.y + dy, chunk.Cell.z + dz);
        if (!m_grid.TryGetValue(cell, out var next) || next.Variant is null || !next.OnGrid) return false;

        // The side of the next cube that faces back: its axis that runs along the step.
        int nextSide = -1;
        for (int b = 0; b < 3 && nextSide < 0; b++)
        {
            int along = next.Axes[b, 0] * dx + next.Axes[b, 1] * dy + next.Axes[b, 2] * dz;
            if (along != 0) nextSide = CubeSides.Of(b, -along);
        }
        if (nextSide < 0) return false;

        // Which pieces of the next cube lie against the face depends only on the face, the next
        // cube's fracture and how the two cubes are turned: worked out once for each such meeting.
        var key = (face, next.Variant, AxesKey(chunk.Axes), AxesKey(next.Axes));
        if (!m_against.TryGetValue(key, out var against))
        {
            against = PiecesAgainst(chunk, face, next, nextSide);
            m_against.Add(key, against);
        }
        for (int k = 0; k < against.Length; k++) m_needs.Add(next.First + against[k]);
        return against.Length > 0;
    }

    // What PiecesAgainst found, by face, next fracture and the two cubes' turns (kept from wall to wall: the fractures are shared).
    [NotCloned] private readonly Dictionary<(PieceFace, FractureVariant, int, int), int[]> m_against = new();

    /// <summary>The cube's turn as one number: each axis step (-1, 0 or 1) a base-3 digit.</summary>
    private static int AxesKey(int[,] axes)
    {
        int key = 0;
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++) key = key * 3 + axes[r, c] + 1;
        return key;
    }

    /// <summary>The pieces of the next cube (by their place in its fracture) with a face on its side <paramref name="nextSide"/> overlapping the face.</summary>
    private int[] PiecesAgainst(PlacedChunk chunk, PieceFace face, PlacedChunk next, int nextSide)
    {
        // The face's outline carried into the next cube's side.
        var outline = face.m_outline;
        if (m_outline.Length < outline.Length) m_outline = new Vector2[outline.Length];
        for (int k = 0; k < outline.Length; k++)
        {
            var p = CubeSides.Lift(outline[k], face.m_side);
            var w = new Vector3(
                p.X * chunk.Axes[0, 0] + p.Y * chunk.Axes[1, 0] + p.Z * chunk.Axes[2, 0] + chunk.Cell.x - next.Cell.x,
                p.X * chunk.Axes[0, 1] + p.Y * chunk.Axes[1, 1] + p.Z * chunk.Axes[2, 1] + chunk.Cell.y - next.Cell.y,
                p.X * chunk.Axes[0, 2] + p.Y * chunk.Axes[1, 2] + p.Z * chunk.Axes[2, 2] + chunk.Cell.z - next.Cell.z);
            var q = new Vector3(
                w.X * next.Axes[0, 0] + w.Y * next.Axes[0, 1] + w.Z * next.Axes[0, 2],
                w.X * next.Axes[1, 0] + w.Y * next.Axes[1, 1] + w.Z * next.Axes[1, 2],
                w.X * next.Axes[2, 0] + w.Y * next.Axes[2, 1] + w.Z * next.Axes[2, 2]);
            m_outline[k] = CubeSides.Flatten(q, nextSide);
        }
        var carried = new ReadOnlySpan<Vector2>(m_outline, 0, outline.Length);

        var found = new List<int>();
        var pieces = next.Variant!.m_pieces;
        for (int j = 0; j < pieces.Count; j++)
        {
            var faces = pieces[j].m_faces;
            for (int g = 0; g < faces.Length; g++)
            {
                if (faces[g].m_side != nextSide || !SideOverlap.Overlaps(carried, faces[g].m_outline)) continue;
                found.Add(j);
                break;
            }
        }
        return found.ToArray();
    }

    /// <summary>A piece that blocks sight and light: standing in the wall, drawn, and opaque.</summary>
    private static bool Solid(ShatterChunk piece)
    {
        if (!piece.IsAlive || piece.m_isBroken) return false;
        var renderer = piece.m_meshRenderer;
        if (renderer is null || !renderer.isActiveAndEnabled || renderer.mesh is null) return false;
        for (int s = 0; s < renderer.materialCount; s++)
        {
            var material = renderer.GetSharedMaterial(s);
            if (material is null || material.isTransparent || material.renderQueue >= Material.TransparentQueue) return false;
        }
        return renderer.materialCount > 0;
    }

    /// <summary>Lists the wall's pieces and finds each chunk's fracture and its place in the wall's grid.</summary>
    private void Place(ChunkParent wall)
    {
        m_placed.Clear();
        m_grid.Clear();
        m_indexOf.Clear();
        var pieces = new List<ShatterChunk>();
        var toWall = Matrix4x4.Invert(wall.transform.localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        float scale = float.NaN;
        Vector3 offGrid = default;
        var chunks = wall.AllChunks;
        for (int c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (!chunk.IsAlive) continue;
            var placed = new PlacedChunk { First = pieces.Count, Chunk = chunk, ToWorld = chunk.transform.localToWorldMatrix, Variant = VariantOf(chunk) };
            foreach (var piece in chunk.m_shatterChunks) pieces.Add(piece);
            m_placed.Add(placed);
            if (placed.Variant is null) continue;

            var inWall = placed.ToWorld * toWall;
            float size = new Vector3(inWall.M11, inWall.M12, inWall.M13).Length();
            if (float.IsNaN(scale)) scale = size;
            if (size < 1e-6f || MathF.Abs(size - scale) > GRID_TOLERANCE * scale || !SnapAxes(inWall, size, placed.Axes)) continue;
            var at = new Vector3(inWall.M41, inWall.M42, inWall.M43) / size;
            if (m_grid.Count == 0) offGrid = at - Round(at);
            var snapped = Round(at - offGrid);
            if (Vector3.Distance(at - offGrid, snapped) > GRID_TOLERANCE) continue;
            placed.Cell = ((int)snapped.X, (int)snapped.Y, (int)snapped.Z);
            // Two chunks in one place cover nothing for sure: neither is taken as standing there.
            if (m_grid.TryGetValue(placed.Cell, out var twin)) { twin.OnGrid = false; continue; }
            placed.OnGrid = true;
            m_grid.Add(placed.Cell, placed);
        }
        m_pieces = pieces.ToArray();
        for (int i = 0; i < m_pieces.Length; i++) if (m_pieces[i] is not null) m_indexOf.TryAdd(m_pieces[i], i);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    /// <summary>The chunk's axes as unit steps of the wall's grid; false when it is turned off the grid.</summary>
    private static bool SnapAxes(in Matrix4x4 m, float size, int[,] axes)
    {
        for (int row = 0; row < 3; row++)
        {
            var axis = (row == 0 ? new Vector3(m.M11, m.M12, m.M13) : row == 1 ? new Vector3(m.M21, m.M22, m.M23) : new Vector3(m.M31, m.M32, m.M33)) / size;
            int nonZero = 0;
            for (int col = 0; col < 3; col++)
            {
                float v = CubeSides.Component(axis, col);
                int snapped = (int)MathF.Round(v);
                if (MathF.Abs(v - snapped) > GRID_TOLERANCE) return false;
                axes[row, col] = snapped;
                if (snapped != 0) nonZero++;
            }
            if (nonZero != 1) return false;
        }
        return true;
    }

    /// <summary>
    /// The fracture the chunk's pieces come from, found by their places in the cube; null when they
    /// match none (a chunk of other pieces, or one moved apart), which is then never taken as buried
    /// nor as covering anything.
    /// </summary>
    private static FractureVariant? VariantOf(DestructibleChunk chunk)
    {
        var pieces = chunk.m_shatterChunks;
        var variants = ChunkFracture.Variants;
        for (int v = 0; v < variants.Count; v++)
        {
            var fractured = variants[v].m_pieces;
            if (fractured.Count != pieces.Length) continue;
            bool match = true;
            for (int i = 0; i < pieces.Length && match; i++)
            {
                var piece = pieces[i];
                if (piece is null || !piece.IsAlive || piece.transform.parent != chunk.transform) { match = false; break; }
                var t = piece.transform;
                match = Vector3.Distance(t.localPosition, fractured[i].m_localPosition) < GRID_TOLERANCE
                    && Vector3.Distance(t.localScale, Vector3.One) < GRID_TOLERANCE
                    && Quaternion.Dot(t.localRotation, Quaternion.Identity) is > 1f - 1e-6f or < -1f + 1e-6f
                    && piece.m_meshRenderer is { } r && MeshOf(r, fractured[i]);
            }
            if (match) return variants[v];
        }
        return null;
    }

    private static bool MeshOf(MeshRenderer renderer, FracturePiece piece)
    {
        var mesh = renderer.mesh;
        if (ReferenceEquals(mesh, piece.m_mesh)) return true;
        foreach (var tinted in piece.m_tintedMeshes) if (ReferenceEquals(mesh, tinted)) return true;
        return false;
    }

    private void RecordView()
    {
        var registry = RenderRegistry.Current;
        var light = ShadowLight(registry);
        m_hasLight = light is not null;
        m_lightDirection = light is not null ? light.direction.Normalized() : default;
        m_viewpoints.Clear();
        int layerMask = PieceLayerMask();
        var cameras = registry.Cameras;
        for (int c = 0; c < cameras.Count; c++)
            if (Draws(cameras[c], layerMask)) m_viewpoints.Add(cameras[c].transform.position);
    }
}

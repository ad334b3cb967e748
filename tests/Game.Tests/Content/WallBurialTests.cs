using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using Chiselwork.Game.Tests.Gameplay;

namespace Chiselwork.Game.Tests.Content;

/// <summary>
/// Which pieces of a wall are kept out of drawing as buried: never one that the camera or the light
/// can reach (checked by casting sight and light lines at each piece's faces past every other
/// piece), and all of those that are plainly enclosed; kept right as pieces leave.
/// </summary>
public class WallBurialTests
{
    private const int MAIN_VARIANT = 4;

    /// <summary>A wall of the main chunk at the given grid cells, in front of the game's camera and under its light.</summary>
    private sealed class Stage : IDisposable
    {
        public readonly GameRig Rig = new();
        public readonly ChunkParent Wall;
        public readonly WallBurial Burial;
        public readonly Camera Camera;
        public readonly Light Light;

        /// <param name="msPerFrame">The burial's time a frame (0: one chunk a frame); the game's when null.</param>
        /// <param name="workOut">Whether to run frames until the burial is worked out.</param>
        public Stage(IEnumerable<Vector3> cells, float? msPerFrame = null, bool workOut = true)
        {
            var cameraObject = new SceneObject("Camera");
            cameraObject.transform.position = StageLayout.CameraPosition;
            cameraObject.transform.LookAt(StageLayout.CameraTarget);
            Camera = cameraObject.AddComponent<Camera>();
            var sun = new SceneObject("Sun");
            sun.transform.rotation = Rotation.Euler(40f, -25f, 0f);
            Light = sun.AddComponent<Light>();
            Light.shadows = LightShadows.Soft;

            var wallObject = new SceneObject("Wall");
            wallObject.transform.position = StageLayout.WallOrigin;
            Wall = wallObject.AddComponent<ChunkParent>();
            Wall.m_chunkTemplate = LevelTemplates.ChunkTemplate(new StageMaterials(), ChunkFracture.Variants[MAIN_VARIANT]);
            Wall.m_chunkPositions.AddRange(cells);
            Wall.m_wallSections = new[] { Template.Create("A"), Template.Create("B"), Template.Create("C") };
            Wall.Config(null!, LevelManager.LEVEL_TYPE.STONE, Vector3.Zero);
            Burial = wallObject.AddComponent<WallBurial>();
            Burial.m_wall = Wall;
            if (msPerFrame is float ms) Burial.m_buildMsPerFrame = ms;
            Rig.Host.Frame();
            if (workOut) WorkOut();
        }

        /// <summary>Runs frames until the burial is worked out (it is spread over a few).</summary>
        public void WorkOut() => Assert.True(Rig.Host.RunUntil(() => Burial.IsWorkedOut, 600), "the burial was never worked out");

        public IEnumerable<ShatterChunk> Pieces => Wall.AllChunks.SelectMany(c => c.m_shatterChunks);

        public DestructibleChunk ChunkAt(Vector3 cell) => Wall.m_chunks[cell];

        public HashSet<ShatterChunk> Buried() => Pieces.Where(Burial.IsBuried).ToHashSet();

        public void Dispose() => Rig.Dispose();
    }

    private static IEnumerable<Vector3> Block(int nx, int ny, int nz)
    {
        for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
                for (int z = 0; z < nz; z++)
                    yield return new Vector3(x - (nx - 1) / 2, y - (ny - 1) / 2, z);
    }

    public static TheoryData<string, Vector3[], Vector3[], int> Walls() => new()
    {
        // name, chunk cells, cells of chunks taken out whole (piece by piece), pieces taken out of the first chunk
        { "one chunk alone", [new(0, 0, 0)], [], 0 },
        { "two chunks side by side", [new(0, 0, 0), new(1, 0, 0)], [], 0 },
        { "two side by side, half of one gone", [new(0, 0, 0), new(1, 0, 0)], [], 5 },
        { "front and back layer", [new(0, 0, 0), new(0, 0, 1)], [], 0 },
        { "front and back, front chiselled", [new(0, 0, 0), new(0, 0, 1)], [], 4 },
        { "a block of three", Block(3, 3, 3).ToArray(), [], 0 },
        { "a block of three, its front middle gone", Block(3, 3, 3).ToArray(), [new(0, 0, 0)], 0 },
        { "a block of three, a column gone", Block(3, 3, 3).ToArray(), [new(0, 0, 0), new(0, 0, 1)], 3 },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void No_piece_that_the_camera_or_the_light_can_reach_is_left_out(string name, Vector3[] cells, Vector3[] removedChunks, int removedPieces)
    {
        using var stage = new Stage(cells);
        foreach (var cell in removedChunks)
            foreach (var piece in stage.ChunkAt(cell).m_shatterChunks) piece.HitByTool(false, false);
        var first = stage.ChunkAt(cells[0]).m_shatterChunks;
        for (int i = 0; i < removedPieces; i++) first[i].HitByTool(false, false);

        var buried = stage.Buried();
        var sight = new SightLines(stage.Pieces.Where(p => !p.m_isBroken), stage.Camera.transform.position, stage.Light.direction);
        foreach (var piece in buried)
        {
            Assert.False(piece.m_isBroken, $"{name}: a broken piece is left out of drawing");
            Assert.False(sight.Reaches(piece, out var where), $"{name}: {piece.m_chunk!.name}/{piece.name} is left out, but can be reached at {where}");
        }

        stage.Rig.Host.Frame();
        var drawn = AssertSurfacesDrawWhatShows(stage, sight, name);

        // Kept up to date piece by piece, it is what working it all out afresh gives.
        stage.Burial.Rebuild();
        Assert.Equal(buried.OrderBy(p => p.GetHashCode()), stage.Buried().OrderBy(p => p.GetHashCode()));
        Assert.Equal(buried.Count, stage.Burial.BuriedCount);
        Assert.Equal(drawn, AssertSurfacesDrawWhatShows(stage, sight, name));
    }

    /// <summary>
    /// Every standing piece is drawn by its chunk's surface and no longer by itself, every piece that
    /// left draws itself, no face left out of a surface can be reached by sight or light, and each
    /// surface draws exactly the faces that show. Returns how many indices each surface draws.
    /// </summary>
    private static Dictionary<DestructibleChunk, int> AssertSurfacesDrawWhatShows(Stage stage, SightLines sight, string name)
    {
        var drawn = AssertEachPieceDrawnOnce(stage, sight, name);
        Assert.All(stage.Wall.AllChunks.Where(c => c.IsAlive), c => Assert.True(drawn.ContainsKey(c), $"{name}: {c.name} is not drawn by its surface"));
        return drawn;
    }

    /// <summary>
    /// Each chunk's standing pieces are drawn either all by themselves, with its surface drawing
    /// nothing, or all by its surface, which draws exactly the faces that show (none left out that
    /// sight or light can reach, when <paramref name="sight"/> is given); every piece that left draws
    /// itself. Returns how many indices each surface that took over draws.
    /// </summary>
    private static Dictionary<DestructibleChunk, int> AssertEachPieceDrawnOnce(Stage stage, SightLines? sight, string name)
    {
        var fracture = ChunkFracture.Variants[MAIN_VARIANT];
        var drawn = new Dictionary<DestructibleChunk, int>();
        foreach (var chunk in stage.Wall.AllChunks.Where(c => c.IsAlive))
        {
            var pieces = chunk.m_shatterChunks;
            foreach (var gone in pieces.Where(p => p.IsAlive && p.m_isBroken))
                Assert.False(gone.m_meshRenderer!.forceRenderingOff, $"{name}: {gone.name} left the wall but is not drawn");
            var surface = stage.Burial.SurfaceOf(chunk);
            bool surfaceDraws = surface is not null && surface.GetComponent<MeshRenderer>()!.enabled && surface.mesh.drawnIndexCount > 0;
            var standing = Enumerable.Range(0, pieces.Length).Where(i => pieces[i].IsAlive && !pieces[i].m_isBroken).ToList();
            int byThemselves = standing.Count(i => !pieces[i].m_meshRenderer!.forceRenderingOff);
            if (byThemselves == standing.Count && standing.Count > 0)
            {
                Assert.False(surfaceDraws, $"{name}: {chunk.name}'s pieces are drawn by themselves and by its surface");
                continue;
            }
            Assert.True(byThemselves == 0, $"{name}: {byThemselves} of {chunk.name}'s {standing.Count} standing pieces are drawn by themselves, the others by its surface");
            var toWorld = chunk.transform.localToWorldMatrix;
            int expected = 0;
            foreach (int i in standing)
            {
                var piece = pieces[i];
                var faces = fracture.m_pieces[i].m_faces;
                for (int f = 0; f < faces.Length; f++)
                {
                    if (stage.Burial.FaceShows(piece, f)) { expected += faces[f].m_indexCount; continue; }
                    if (sight is null) continue;
                    var normal = Vector3.Normalize(Vector3.TransformNormal(faces[f].m_normal, toWorld));
                    Assert.False(sight.ReachesFace(piece, normal, out var where), $"{name}: face {f} of {chunk.name}/{piece.name} is left out, but can be reached at {where}");
                }
            }
            Assert.NotNull(surface);
            Assert.Equal(expected, surface!.mesh.drawnIndexCount);
            drawn[chunk] = expected;
        }
        return drawn;
    }

    [Fact]
    public void While_the_burial_is_worked_out_over_frames_each_piece_is_drawn_once_and_none_in_sight_is_left_out()
    {
        // One chunk a frame: the work spans some fifty frames, pieces leaving while it goes on.
        using var stage = new Stage(Block(3, 3, 3), msPerFrame: 0f, workOut: false);
        int chunkCount = stage.Wall.AllChunks.Count(c => c.IsAlive);
        var front = stage.ChunkAt(new Vector3(0, 0, 0)).m_shatterChunks;
        bool sawPart = false;
        for (int frame = 1; !stage.Burial.IsWorkedOut; frame++)
        {
            Assert.True(frame < 300, "the burial was never worked out");
            var standing = stage.Pieces.Where(p => !p.m_isBroken).ToList();
            var sight = frame % 4 == 0 ? new SightLines(standing, stage.Camera.transform.position, stage.Light.direction) : null;
            int switched = AssertEachPieceDrawnOnce(stage, sight, $"frame {frame}").Count;
            sawPart |= switched > 0 && switched < chunkCount;
            // One piece leaves while the covers are found, others once some chunks have taken over
            // (what they uncover shows from the next frame on).
            if (frame == 3) front[0].HitByTool(false, false);
            if (frame % 9 == 0 && standing.FirstOrDefault(p => p.m_meshRenderer!.forceRenderingOff) is { } taken) taken.HitByTool(false, false);
            stage.Rig.Host.Frame();
        }
        Assert.True(sawPart, "no frame had some chunks switched over and others not");
        stage.Rig.Host.Frame();
        var all = new SightLines(stage.Pieces.Where(p => !p.m_isBroken), stage.Camera.transform.position, stage.Light.direction);
        AssertSurfacesDrawWhatShows(stage, all, "worked out");
        Assert.NotEmpty(stage.Buried());

        // Left alone while it is worked out, the wall ends as working it out at once leaves it.
        using var still = new Stage(Block(3, 3, 3), msPerFrame: 0f);
        var stillSight = new SightLines(still.Pieces, still.Camera.transform.position, still.Light.direction);
        var drawn = AssertSurfacesDrawWhatShows(still, stillSight, "left alone");
        var buried = still.Buried();
        still.Burial.Rebuild();
        Assert.Equal(buried.OrderBy(p => p.GetHashCode()), still.Buried().OrderBy(p => p.GetHashCode()));
        Assert.Equal(drawn, AssertSurfacesDrawWhatShows(still, stillSight, "at once"));
    }

    [Fact]
    public void A_chunk_enclosed_on_every_side_is_left_out_whole_and_a_lone_chunk_is_not()
    {
        using (var block = new Stage(Block(3, 3, 3)))
        {
            var middle = block.ChunkAt(new Vector3(0, 0, 1));
            Assert.All(middle.m_shatterChunks, p => Assert.True(block.Burial.IsBuried(p), $"{p.name} of the enclosed chunk is drawn"));
            // The back layer's pieces that only show their backs to the camera are left out as well.
            Assert.Contains(block.ChunkAt(new Vector3(0, 0, 2)).m_shatterChunks, block.Burial.IsBuried);
        }
        using var alone = new Stage([new Vector3(0, 0, 0)]);
        var sight = new SightLines(alone.Pieces, alone.Camera.transform.position, alone.Light.direction);
        foreach (var piece in alone.Pieces)
            if (sight.Reaches(piece, out _)) Assert.False(alone.Burial.IsBuried(piece));
        Assert.Contains(alone.Pieces, p => !alone.Burial.IsBuried(p));
    }

    [Fact]
    public void A_piece_that_leaves_uncovers_the_pieces_behind_it()
    {
        using var stage = new Stage(Block(3, 3, 3));
        var middle = stage.ChunkAt(new Vector3(0, 0, 1));
        var front = stage.ChunkAt(new Vector3(0, 0, 0));
        int before = stage.Burial.BuriedCount;
        foreach (var piece in front.m_shatterChunks) piece.HitByTool(false, false);
        // The front chunk's buried pieces went with it, and the middle chunk now shows its front.
        var shown = middle.m_shatterChunks.Where(p => !stage.Burial.IsBuried(p)).ToList();
        Assert.NotEmpty(shown);
        Assert.True(stage.Burial.BuriedCount < before - shown.Count);
        var sight = new SightLines(stage.Pieces.Where(p => !p.m_isBroken), stage.Camera.transform.position, stage.Light.direction);
        Assert.Contains(shown, p => sight.Reaches(p, out _));
        // A piece that goes is drawn, buried or not: it falls in sight.
        var buriedPiece = middle.m_shatterChunks.First(stage.Burial.IsBuried);
        buriedPiece.HitByTool(false, false);
        Assert.False(stage.Burial.IsBuried(buriedPiece));
    }

    [Fact]
    public void The_smash_and_the_wall_going_leave_nothing_hidden()
    {
        using var stage = new Stage(Block(3, 3, 2));
        Assert.True(stage.Burial.BuriedCount > 0);
        stage.Wall.HammerHit();
        Assert.Empty(stage.Buried());
        Assert.Equal(0, stage.Burial.BuriedCount);

        using var other = new Stage(Block(3, 3, 2));
        var pieces = other.Pieces.ToList();
        other.Burial.enabled = false;
        Assert.DoesNotContain(pieces, other.Burial.IsBuried);
    }

    [Fact]
    public void A_camera_moved_behind_the_wall_sees_the_back_layer_drawn()
    {
        using var stage = new Stage(Block(3, 3, 2));
        var back = stage.ChunkAt(new Vector3(0, 0, 1)).m_shatterChunks;
        Assert.Contains(back, stage.Burial.IsBuried);
        var behind = StageLayout.WallOrigin + new Vector3(0f, 0f, 20f);
        stage.Camera.transform.position = behind;
        stage.Camera.transform.LookAt(StageLayout.WallOrigin);
        stage.Rig.Host.Frame();
        stage.WorkOut();
        var sight = new SightLines(stage.Pieces, behind, stage.Light.direction);
        foreach (var piece in stage.Buried()) Assert.False(sight.Reaches(piece, out _), $"{piece.name} is left out but seen from behind");
        Assert.Contains(back, p => !stage.Burial.IsBuried(p) && sight.Reaches(p, out _));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void An_authored_level_leaves_out_a_good_share_of_its_wall_and_none_in_sight(int levelIndex)
    {
        using var rig = new GameRig();
        var camera = new SceneObject("Camera");
        camera.transform.position = StageLayout.CameraPosition;
        camera.transform.LookAt(StageLayout.CameraTarget);
        camera.AddComponent<Camera>();
        var sun = new SceneObject("Sun");
        sun.transform.rotation = Rotation.Euler(40f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.shadows = LightShadows.Soft;
        var templates = LevelTemplates.All(new StageMaterials());
        var wallSpawn = new SceneObject("Wall");
        wallSpawn.transform.position = StageLayout.WallOrigin;
        var level = EngineObject.Instantiate(templates[levelIndex], wallSpawn.transform, false)!.GetComponent<Level>()!;
        level.InitialiseLevel(StageLayout.WallOrigin, StageLayout.ModelOrigin);
        rig.Host.Frame();

        var wall = level.m_wallChunk!;
        var burial = wall.GetComponent<WallBurial>()!;
        Assert.True(rig.Host.RunUntil(() => burial.IsWorkedOut, 600), "the burial was never worked out");
        var pieces = wall.AllChunks.SelectMany(c => c.m_shatterChunks).ToList();
        var buried = pieces.Where(burial.IsBuried).ToList();
        Assert.InRange(buried.Count, pieces.Count / 4, pieces.Count * 3 / 4);
        var sight = new SightLines(pieces, StageLayout.CameraPosition, light.direction);
        for (int i = 0; i < buried.Count; i += 7)
            Assert.False(sight.Reaches(buried[i], out var where), $"{buried[i].m_chunk!.name}/{buried[i].name} is left out, but can be reached at {where}");

        // Chiselled open at the top, as the first strokes do: what is left out stays out of reach.
        foreach (var piece in pieces)
        {
            var at = piece.transform.position;
            if (at.Y > 3.5f && at.Z < StageLayout.WallLayersZ[1] + 0.5f && MathF.Abs(at.X) < 2.5f) piece.HitByTool(false, false);
        }
        rig.Host.Frame();
        var standing = pieces.Where(p => p.IsAlive && !p.m_isBroken).ToList();
        sight = new SightLines(standing, StageLayout.CameraPosition, light.direction);
        foreach (var piece in standing.Where(burial.IsBuried))
            Assert.False(sight.Reaches(piece, out var where), $"{piece.m_chunk!.name}/{piece.name} at {piece.transform.position} is left out, but can be reached at {where}");
        Assert.DoesNotContain(pieces.Where(p => p.IsAlive && p.m_isBroken), burial.IsBuried);
    }

    [Fact]
    public void In_the_real_scene_the_built_in_player_never_uncovers_a_piece_that_stays_hidden()
    {
        string data = Path.Combine(Path.GetTempPath(), "chiselwork-burial-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = TestHost.Create(dataPath: data);
            GameContent.Register();
            SceneManager.LoadScene(GameContent.SceneName);
            host.Frame();
            new SceneObject("AutoPlayer").AddComponent<Chiselwork.Game.Autoplay.AutoPlayer>();
            // Into the second level (a wall built after another was played and cleared), a little way in.
            var firstWall = (ChunkParent?)null;
            Assert.True(host.RunUntil(() => (firstWall ??= LevelManager.Instance?.ActiveLevel?.m_wallChunk) is not null, 600));
            Assert.True(host.RunUntil(() => LevelManager.Instance!.ActiveLevel?.m_wallChunk is { } w && w != firstWall && w.GetLevelPercent() > 0.05f
                && w.GetComponent<WallBurial>()!.IsWorkedOut, 60 * 150));
            for (int check = 0; check < 3; check++)
            {
                var wall = LevelManager.Instance!.ActiveLevel!.m_wallChunk!;
                var burial = wall.GetComponent<WallBurial>()!;
                var standing = wall.AllChunks.Where(c => c.IsAlive).SelectMany(c => c.m_shatterChunks).Where(p => p.IsAlive && !p.m_isBroken).ToList();
                var light = RenderRegistry.Current.Lights.First(l => l.type == LightType.Directional);
                var sight = new SightLines(standing, Camera.main!.transform.position, light.direction);
                var buried = standing.Where(burial.IsBuried).ToList();
                Assert.NotEmpty(buried);
                foreach (var piece in buried)
                    Assert.False(sight.Reaches(piece, out var where), $"{piece.m_chunk!.name}/{piece.name} at {piece.transform.position} is left out, but can be reached at {where}");
                host.RunFrames(90);
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Lines of sight from a camera and lines of light along a direction, against the pieces as
    /// solids: each piece's mesh taken as the convex body it is, its planes read off its triangles.
    /// </summary>
    private sealed class SightLines
    {
        private const float LIFT = 2e-4f, DEPTH = 2e-5f, LIGHT_REACH = 60f;

        private sealed class Solid
        {
            public ShatterChunk Piece = null!;
            public Vector3 Centre;
            public float Radius;
            public readonly List<(Vector3 n, float d)> Planes = new();
            public readonly List<List<Vector3>> Faces = new();
        }

        private readonly List<Solid> m_solids = new();
        private readonly Dictionary<ShatterChunk, Solid> m_of = new();
        private readonly Vector3 m_eye, m_light;

        public SightLines(IEnumerable<ShatterChunk> pieces, Vector3 eye, Vector3 lightDirection)
        {
            m_eye = eye;
            m_light = Vector3.Normalize(lightDirection);
            foreach (var piece in pieces)
            {
                var solid = Read(piece);
                m_solids.Add(solid);
                m_of[piece] = solid;
            }
        }

        private static Solid Read(ShatterChunk piece)
        {
            var mesh = piece.m_meshRenderer!.mesh!;
            var m = piece.transform.localToWorldMatrix;
            var v = mesh.vertices.Select(p => Vector3.Transform(p, m)).ToArray();
            var t = mesh.triangles;
            var solid = new Solid { Piece = piece };
            foreach (var p in v) solid.Centre += p;
            solid.Centre /= v.Length;
            solid.Radius = v.Max(p => Vector3.Distance(p, solid.Centre));
            for (int i = 0; i < t.Length; i += 3)
            {
                var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                if (n.Length() < 1e-7f) continue;
                n = Vector3.Normalize(n);
                if (Vector3.Dot(n, solid.Centre - v[t[i]]) > 0f) n = -n;
                float d = Vector3.Dot(n, v[t[i]]);
                int known = solid.Planes.FindIndex(q => Vector3.Dot(q.n, n) > 0.99999f && MathF.Abs(q.d - d) < 1e-4f);
                if (known < 0) { solid.Planes.Add((n, d)); solid.Faces.Add(new List<Vector3>()); known = solid.Planes.Count - 1; }
                var face = solid.Faces[known];
                for (int k = 0; k < 3; k++) if (!face.Any(p => Vector3.DistanceSquared(p, v[t[i + k]]) < 1e-10f)) face.Add(v[t[i + k]]);
            }
            return solid;
        }

        /// <summary>True when a line from the camera, or a line of light, meets the piece's surface before any piece (itself included) is in the way.</summary>
        public bool Reaches(ShatterChunk piece, out Vector3 where)
        {
            var solid = m_of.TryGetValue(piece, out var s) ? s : Read(piece);
            for (int f = 0; f < solid.Faces.Count; f++)
                if (ReachesFace(solid, f, out where)) return true;
            where = default;
            return false;
        }

        /// <summary>As <see cref="Reaches"/>, for the piece's face whose outward normal is <paramref name="normal"/> (world space).</summary>
        public bool ReachesFace(ShatterChunk piece, Vector3 normal, out Vector3 where)
        {
            var solid = m_of.TryGetValue(piece, out var s) ? s : Read(piece);
            int face = solid.Planes.FindIndex(q => Vector3.Dot(q.n, normal) > 0.9999f);
            Assert.True(face >= 0, $"{piece.name} has no face along {normal}");
            return ReachesFace(solid, face, out where);
        }

        private bool ReachesFace(Solid solid, int f, out Vector3 where)
        {
            var face = solid.Faces[f];
            var middle = face.Aggregate(Vector3.Zero, (a, p) => a + p) / face.Count;
            var normal = solid.Planes[f].n;
            foreach (var point in face.Select(p => middle + (p - middle) * 0.8f).Append(middle))
            {
                where = point + normal * LIFT;
                if (Clear(m_eye, where) || Clear(where - m_light * LIGHT_REACH, where)) return true;
            }
            where = default;
            return false;
        }

        private bool Clear(Vector3 from, Vector3 to)
        {
            foreach (var solid in m_solids)
                if (Crosses(solid, from, to)) return false;
            return true;
        }

        private static bool Crosses(Solid solid, Vector3 a, Vector3 b)
        {
            var ab = b - a;
            float t = Math.Clamp(Vector3.Dot(solid.Centre - a, ab) / ab.LengthSquared(), 0f, 1f);
            if (Vector3.Distance(a + ab * t, solid.Centre) > solid.Radius) return false;
            float enter = 0f, exit = 1f;
            foreach (var (n, d) in solid.Planes)
            {
                float start = Vector3.Dot(n, a) - (d - DEPTH);
                float along = Vector3.Dot(n, ab);
                if (MathF.Abs(along) < 1e-12f) { if (start >= 0f) return false; continue; }
                float at = -start / along;
                if (along < 0f) enter = MathF.Max(enter, at);
                else exit = MathF.Min(exit, at);
                if (enter >= exit) return false;
            }
            return true;
        }
    }
}

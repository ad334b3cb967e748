/*
 * Loads each level of the catalog in the way play does and checks that it can be played: its piece
 * count, its sculpture and shadow, the cover the wall gives and the reach of the tools. The
 * theories take their indices from LevelIndices, and WithLoadedLevel builds the level and passes
 * it to a callback that makes the checks. The geometric tests share one convention: Z grows away
 * from the camera, and the wall's front face lies half a unit before the centre of its first
 * layer.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Content;

/// <summary>The authored levels as the level manager loads them: built, placed and initialised headless.</summary>
public class AuthoredLevelTests
{
    public const int MIN_PIECES = 800, MAX_PIECES = 2000;

    public static TheoryData<int> LevelIndices()
    {
        // One case is made for each catalog entry, so a new level is picked up by all the theories
        // here.
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelCatalog.LEVELS.Count; i++) data.Add(i);
        return data;
    }

    /// <summary>Loads one authored level the way the level manager does and hands it to the check.</summary>
    private static void WithLoadedLevel(int index, Action<Level, SceneObject> check)
    {
        // The host lives only until this method returns, so everything about the level has to be
        // checked inside the callback. The layers are defined before the templates are built, and
        // InitialiseLevel runs last, once the instance hangs under the placed wall object.
        using var host = TestHost.Create();
        GameScene.DefineLayers();
        var templates = LevelTemplates.All(new StageMaterials());
        var wallSpawn = new SceneObject("Wall");
        wallSpawn.transform.position = StageLayout.WallOrigin;
        var instance = EngineObject.Instantiate(templates[index], wallSpawn.transform, false)!;
        var level = instance.GetComponent<Level>();
        Assert.NotNull(level);
        level!.InitialiseLevel(StageLayout.WallOrigin, StageLayout.ModelOrigin);
        check(level, instance);
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Level_builds_with_its_wall_sculpture_and_piece_count(int index)
    {
        var design = LevelCatalog.LEVELS[index];
        WithLoadedLevel(index, (level, root) =>
        {
            // Beyond this point the test relies on the child order under the models parent: child
            // 0 is the sculpture and child 1 its shadow. The completion limit is a fraction, so
            // 0.75 means three quarters.
            var wall = level.m_wallChunk!;
            Assert.True(wall.isInitialised);
            Assert.Equal(3, wall.m_wallSections.Length);
            // Every placement its own key: positions and the section children together.
            int sectionChunks = 0;
            foreach (var section in wall.m_wallSections) sectionChunks += section.transform.childCount;
            Assert.Equal(wall.m_chunkPositions.Count + sectionChunks, wall.m_chunks.Count);
            Assert.InRange(wall.m_totalChunks, MIN_PIECES, MAX_PIECES);
            Assert.Equal(design.m_stone ? LevelManager.LEVEL_TYPE.STONE : LevelManager.LEVEL_TYPE.BUSH, level.m_levelType);
            Assert.InRange(level.MinCompletionPercent, 0.75f, 0.95f);

            var models = level.m_levelModelsParent!;
            var model = models.transform.GetChild(0).sceneObject;
            Assert.Equal("Object", Layers.LayerToName(model.layer));
            Assert.NotNull(model.GetComponent<MeshCollider>()?.sharedMesh);
            Assert.Same(SculptureLibrary.Get(design.m_sculpture), model.GetComponent<MeshFilter>()!.mesh);
            var shadow = models.transform.GetChild(1).sceneObject.GetComponent<MeshRenderer>();
            Assert.NotNull(shadow);
        });
    }

    [Fact]
    public void Levels_alternate_stone_and_bush_each_with_its_own_sculpture()
    {
        var levels = LevelCatalog.LEVELS;
        Assert.True(levels.Count >= 12);
        // Starting at 1 lets each level be compared with the one before it; two stone or two bush
        // levels in a row fail.
        for (int i = 1; i < levels.Count; i++) Assert.NotEqual(levels[i - 1].m_stone, levels[i].m_stone);
        Assert.Equal(levels.Count, levels.Select(l => l.m_sculpture).Distinct().Count());
        Assert.Equal(levels.Count, levels.Select(l => l.m_name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void The_wall_hides_the_whole_sculpture_from_the_camera(int index)
    {
        WithLoadedLevel(index, (level, root) =>
        {
            // The front layer's cells: every chunk whose centre lies in the first layer.
            var wall = level.m_wallChunk!;
            var front = new List<Vector2>();
            foreach (var chunk in wall.AllChunks)
            {
                var p = chunk.transform.position;
                if (MathF.Abs(p.Z - StageLayout.WallLayersZ[0]) < 0.01f) front.Add(new Vector2(p.X, p.Y));
            }
            // Each front chunk counts as a square of side 1 around its centre, so a point is
            // covered if it lies within 0.5 of a centre in both X and Y.
            bool Covered(Vector3 at) => front.Exists(c => MathF.Abs(c.X - at.X) <= 0.5f && MathF.Abs(c.Y - at.Y) <= 0.5f);
            var model = level.m_levelModelsParent!.transform.GetChild(0);
            var mesh = model.sceneObject.GetComponent<MeshFilter>()!.mesh!;
            var camera = StageLayout.CameraPosition;
            float frontFace = StageLayout.WallLayersZ[0] - 0.5f;
            var v = mesh.vertices;
            // Every seventh vertex is sampled, and each sample searches the list of front cells.
            for (int i = 0; i < v.Length; i += 7)
            {
                var world = model.TransformPoint(v[i]);
                Assert.True(world.Z > frontFace, $"vertex {world} stands in front of the wall");
                // Where the sight line from the camera crosses the middle of the front layer.
                var dir = world - camera;
                // The factor scales the sight line so that it ends at the depth of the first
                // layer's centre. With the camera at Z 0, that layer at 10 and the vertex at 12,
                // it is 10 / 12, or about 0.83 of the way.
                var at = camera + dir * ((frontFace + 0.5f - camera.Z) / dir.Z);
                Assert.True(Covered(at), $"{level.name}: {world} is seen through the front layer at {at}");
            }
        });
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Every_piece_can_be_reached_and_the_sculpture_by_the_blade(int index)
    {
        var design = LevelCatalog.LEVELS[index];
        WithLoadedLevel(index, (level, root) =>
        {
            var model = level.m_levelModelsParent!.transform.GetChild(0);
            var shape = SculptureLibrary.Shape(design.m_sculpture);
            float frontFace = StageLayout.WallLayersZ[0] - 0.5f;
            // Starting from the largest float lets the first vertex replace it; what remains is
            // the Z of the sculpture's point nearest the camera.
            float sculptureFront = float.MaxValue;
            foreach (var v in model.sceneObject.GetComponent<MeshFilter>()!.mesh!.vertices)
                sculptureFront = MathF.Min(sculptureFront, model.TransformPoint(v).Z);
            // The chisel's plane is z = 10 and its blade about two units long.
            Assert.InRange(sculptureFront, frontFace + 1f, frontFace + 2f);

            foreach (var chunk in level.m_wallChunk!.AllChunks)
                foreach (var piece in chunk.m_shatterChunks)
                {
                    // The probe runs straight back from the front face at the piece's own X and Y,
                    // in steps of 0.1, so a piece half a unit deep gets about six probes. Each
                    // point is turned into the sculpture's local space, where a positive distance
                    // means outside the shape.
                    var p = piece.transform.position;
                    // Nothing of the sculpture between the piece and the wall's front face.
                    for (float z = frontFace; z <= p.Z; z += 0.1f)
                        Assert.True(shape.Distance(model.InverseTransformPoint(new Vector3(p.X, p.Y, z))) > 0f,
                            $"{level.name}: piece at {p} sits behind the sculpture");
                }
        });
    }
}

/*
 * Builds what gameplay tests stand on: a started host with recorded haptics, and small hand-made
 * levels, chunks and a level manager. A test creates the rig, makes templates with LevelTemplate
 * or Levels, and passes them to LevelManager, which loads the saved level as it is activated. The
 * saved index therefore has to be written before that, which the constructor does.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using Chiselwork.Game.Tests.Fakes;
using ZVCore;

namespace Chiselwork.Game.Tests.Gameplay;

/// <summary>
/// A host with the framework started, for tests of the game's own pieces: the save store, audio and
/// haptics exist; the game objects a test needs are made and activated by the test.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public readonly EngineHost Host;
    public readonly MemorySettingsBackend Settings = new();
    public readonly RecordingHaptics Haptics = new();

    public GameRig(int savedLevel = 0)
    {
        Host = TestHost.Create(Settings);
        // The factory hands out this one recorder. It is set before the bootstrap is built and
        // activated, so the pulses land where the tests read them.
        PlatformServices.CreateHaptics = () => Haptics;
        GameScene.DefineLayers();
        var bootstrap = FrameworkScene.Build();
        bootstrap.sceneObject.SetActive(true);
        // Zero is not written, so by default the store holds no level from this rig, as on a first
        // start.
        if (savedLevel != 0) Zorvex.SetInt("progress_manager_level", savedLevel);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A level template whose wall has the given pieces per chunk at the given offsets, and an empty model.</summary>
    public static SceneObject LevelTemplate(string name, int chunks = 0, int piecesPerChunk = 4, float minCompletion = 1f)
    {
        var root = Template.Create(name);
        var level = root.AddComponent<Level>();
        level.m_minCompletionPercent = minCompletion;
        var wall = new SceneObject("Wall", root.transform).AddComponent<ChunkParent>();
        level.m_wallChunk = wall;
        wall.m_chunkTemplate = ChunkTemplate(piecesPerChunk);
        // Positions lie one unit apart along X. With the default of 0 chunks the list stays empty,
        // for tests that need a level but no pieces.
        for (int i = 0; i < chunks; i++) wall.m_chunkPositions.Add(new Vector3(i, 0f, 0f));
        wall.m_wallSections = new[] { Template.Create(name + "-A"), Template.Create(name + "-B"), Template.Create(name + "-C") };
        var models = new SceneObject("Models", root.transform);
        level.m_levelModelsParent = models;
        var model = new SceneObject("Model", models.transform);
        model.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, "Model");
        var shadow = new SceneObject("Shadow", models.transform);
        // Model and shadow materials are made anew on each call, so two templates do not share
        // them.
        shadow.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.LitTransparent, "Shadow") { color = new Color(0f, 0f, 0f, 0.5f) };
        return root;
    }

    /// <summary>A chunk of breakable pieces without physics.</summary>
    public static DestructibleChunk ChunkTemplate(int pieces)
    {
        var root = Template.Create("Chunk");
        var chunk = root.AddComponent<DestructibleChunk>();
        var list = new List<ShatterChunk>();
        var colliders = new List<Collider>();
        for (int i = 0; i < pieces; i++)
        {
            // Piece and collider sit on the same object and go into both lists in step, so index i
            // means the same piece in m_shatterChunks and m_colliders. Keep the two in the same
            // order: LevelFlowTests looks up a piece's collider by its index.
            var piece = new SceneObject("Piece" + i, root.transform) { tag = "Chunks" };
            colliders.Add(piece.AddComponent<BoxCollider>());
            list.Add(piece.AddComponent<ShatterChunk>());
        }
        chunk.m_shatterChunks = list.ToArray();
        chunk.m_colliders = colliders.ToArray();
        return chunk;
    }

    /// <summary>A level manager over the given templates, activated (which loads the saved level).</summary>
    public static LevelManager LevelManager(IEnumerable<SceneObject> levels, int repeatBuffer = 3, Hammer? hammer = null)
    {
        var so = new SceneObject("LevelManager");
        // Held inactive while it is wired up. Activation loads the level from the fields set
        // below, so SetActive(true) has to come last.
        so.SetActive(false);
        var wall = new SceneObject("Wall", so.transform);
        var model = new SceneObject("Model", so.transform);
        var shadowCamera = new SceneObject("ShadowCamera", so.transform);
        shadowCamera.SetActive(false);
        var manager = so.AddComponent<LevelManager>();
        manager.m_wallTransform = wall.transform;
        manager.m_modelTransform = model.transform;
        manager.m_levelRepeatBuffer = repeatBuffer;
        // Copies the templates into a new list, so later changes to the caller's collection do not
        // reach the manager.
        manager.m_levelObjects = new List<SceneObject>(levels);
        manager.m_shadowCamera = shadowCamera;
        manager.m_hammer = hammer;
        so.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Makes templates L0, L1 and so on with empty walls. Each is an object of its own, so a test
    /// can tell by name or reference which level was loaded.
    /// </summary>
    public static List<SceneObject> Levels(int count)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < count; i++) list.Add(LevelTemplate("L" + i));
        return list;
    }
}

using ZVGameplay;

namespace Chiselwork.Game.Content;

/// <summary>
/// The game's part of the first scene: the stage (cameras, light, background, podium), the player's
/// hand with the chisel and the rag, and the game's managers. Everything is made inactive; start-up
/// activates the returned objects in order once the core services exist.
/// </summary>
internal static class GameScene
{
    public const string PODIUM_TAG = "Podium";
    public const int OBJECT_LAYER_INDEX = 8;
    public const int DEBRIS_LAYER_INDEX = 9;
    public const int BACKDROP_LAYER_INDEX = 10;
    public const string BACKDROP_LAYER = "Backdrop";

    /// <summary>Defines the layers and tags the game's content relies on; runs before any template is built.</summary>
    public static void DefineLayers()
    {
        if (Layers.NameToLayer(LevelTemplates.OBJECT_LAYER) < 0) Layers.Define(OBJECT_LAYER_INDEX, LevelTemplates.OBJECT_LAYER);
        if (Layers.NameToLayer(ShatterChunk.DEBRIS_LAYER) < 0) Layers.Define(DEBRIS_LAYER_INDEX, ShatterChunk.DEBRIS_LAYER);
        if (Layers.NameToLayer(BACKDROP_LAYER) < 0) Layers.Define(BACKDROP_LAYER_INDEX, BACKDROP_LAYER);
    }

    /// <summary>Builds the game's objects into the scene being loaded; returns them in the order start-up activates them.</summary>
    public static SceneObject[] Build(GameAssets assets, Canvas rootCanvas)
    {
        // The pieces one smash turns loose fall as a shower that passes through itself (see ShatterChunk).
        int debris = Layers.NameToLayer(ShatterChunk.DEBRIS_LAYER);
        if (debris >= 0) Physics.IgnoreLayerCollision(debris, debris);
        var stage = new SceneObject("Stage");
        stage.SetActive(false);
        BuildCameras(stage.transform);
        BuildLight(stage.transform);
        BuildBackground(stage.transform, assets.Materials);
        BuildPodium(stage.transform, assets.Materials);
        var player = BuildPlayer(stage.transform, assets.Materials);
        WallEffects.Create(stage.transform, StageLayout.WallOrigin + new Vector3(0f, 0f, StageLayout.WallLayersZ[0] - StageLayout.WallOrigin.Z));
        new SceneObject("HitStop", stage.transform).AddComponent<HitStop>();
        Celebration.Create(stage.transform, StageLayout.ModelOrigin + new Vector3(0f, 8f, -3f));

        var managers = new SceneObject("GameManagers");
        managers.SetActive(false);
        new SceneObject("GameProgressManager", managers.transform).AddComponent<GameProgressManager>();
        new SceneObject("ScenarioManager", managers.transform).AddComponent<ScenarioManager>();
        new SceneObject("BackKey", managers.transform).AddComponent<ZVUserInterface.BackKey>();
        var palettes = new SceneObject("ProjectPaletteManager", managers.transform).AddComponent<ProjectPaletteManager>();
        foreach (var bg in assets.Materials.Backgrounds)
            palettes.m_palettes.Add(new ProjectPalette { name = bg.name, BGColour = bg });
        SceneDressing.SceneObjectsAnimator(new SceneObject("SceneObjects", managers.transform));

        var levels = new SceneObject("LevelManager");
        levels.SetActive(false);
        var wall = new SceneObject("Wall", levels.transform);
        wall.transform.position = StageLayout.WallOrigin;
        var model = new SceneObject("ModelSpawn", levels.transform);
        model.transform.position = StageLayout.ModelOrigin;
        var shadowCamera = new SceneObject("ShadowCamera", levels.transform);
        var shadowCam = shadowCamera.AddComponent<Camera>();
        shadowCam.cullingMask = 0;
        shadowCam.clearColor = false;
        shadowCam.depth = -10f;
        shadowCamera.SetActive(false);
        var levelManager = levels.AddComponent<LevelManager>();
        levelManager.m_wallTransform = wall.transform;
        levelManager.m_modelTransform = model.transform;
        levelManager.m_levelRepeatBuffer = LevelCatalog.REPEAT_BUFFER;
        levelManager.m_levelObjects = new List<SceneObject>(assets.Levels);
        levelManager.m_shadowCamera = shadowCamera;
        levelManager.m_hammer = assets.Hammer;

        var game = new SceneObject("GameManager");
        game.SetActive(false);
        game.AddComponent<GameManager>().m_canvas = rootCanvas;

        _ = player;
        return new[] { managers, stage, levels, game };
    }

    private static void BuildCameras(Transform parent)
    {
        var main = new SceneObject("Main Camera", parent) { tag = "MainCamera" };
        var mainCamera = PlaceCamera(main, enabled: true);
        // The desktop's haptic pulse shakes the main camera: carried from the start, the first pulse in play builds nothing.
        main.AddComponent<CameraShake>();
        // The control camera shares the view: it maps the pointer and casts the polishing ray, and draws nothing.
        PlaceCamera(new SceneObject("Control Camera", parent), enabled: false);

        // Where the fitted view leaves bands (a portrait screen of another shape), the backdrop goes on in them.
        var bands = new SceneObject("Band Backdrop Camera", parent);
        var bandCamera = bands.AddComponent<Camera>();
        bandCamera.depth = mainCamera.depth - 1f;
        bandCamera.nearClipPlane = mainCamera.nearClipPlane;
        bandCamera.farClipPlane = mainCamera.farClipPlane;
        bandCamera.backgroundColor = mainCamera.backgroundColor;
        bandCamera.cullingMask = 1 << BACKDROP_LAYER_INDEX;
        bandCamera.enabled = false;
        bands.AddComponent<BandBackdrop>().m_followed = mainCamera;
    }

    private static Camera PlaceCamera(SceneObject so, bool enabled)
    {
        so.transform.position = StageLayout.CameraPosition;
        so.transform.LookAt(StageLayout.CameraTarget);
        var camera = so.AddComponent<Camera>();
        camera.fieldOfView = StageLayout.CameraFieldOfView;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 200f;
        camera.backgroundColor = ArtLibrary.PALETTES[0].m_bottom;
        camera.enabled = enabled;
        so.AddComponent<CameraAutoFit>();
        return camera;
    }

    private static void BuildLight(Transform parent)
    {
        var so = new SceneObject("Sun", parent);
        so.transform.rotation = Rotation.Euler(40f, -25f, 0f);
        var light = so.AddComponent<Light>();
        light.intensity = 1.1f;
        light.color = new Color(1f, 0.97f, 0.92f);
        light.shadows = LightShadows.Soft;
    }

    // How far the backdrop's edge colours reach past its gradient on every side, in world units: enough
    // for a 270 x 1400 portrait window's bands and for a landscape window eight times as wide as tall.
    private const float BACKDROP_REACH = 160f;

    private static void BuildBackground(Transform parent, StageMaterials materials)
    {
        var so = new SceneObject("Background", parent) { layer = BACKDROP_LAYER_INDEX };
        so.transform.position = new Vector3(0f, 1f, 45f);
        // The gradient spans 90 x 60 units; its edge colours reach on far enough for any window shape.
        so.AddComponent<MeshFilter>().mesh = ArtLibrary.BackdropMesh(90f, 60f, BACKDROP_REACH);
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = materials.Backgrounds[0];
        renderer.castShadows = false;
        so.AddComponent<Recolour>();
    }

    private static void BuildPodium(Transform parent, StageMaterials materials)
    {
        var so = new SceneObject("Podium", parent) { tag = PODIUM_TAG, layer = Layers.NameToLayer(LevelTemplates.OBJECT_LAYER) };
        so.transform.position = StageLayout.ModelOrigin - new Vector3(0f, StageLayout.PodiumHeight * 0.5f, 0f);
        so.AddComponent<MeshFilter>().mesh = new ShapeBuilder()
            .Cylinder(Vector3.Zero, StageLayout.PodiumRadius, StageLayout.PodiumHeight, 40)
            .Cylinder(new Vector3(0f, -StageLayout.PodiumHeight * 0.5f - 2f, 0f), StageLayout.PodiumRadius * 0.85f, 4f, 40)
            .ToMesh("Podium");
        so.AddComponent<MeshRenderer>().sharedMaterial = materials.Podium;
        var box = so.AddComponent<BoxCollider>();
        box.size = new Vector3(StageLayout.PodiumRadius * 2f, StageLayout.PodiumHeight, StageLayout.PodiumRadius * 2f);
    }

    private static PlayerController BuildPlayer(Transform parent, StageMaterials materials)
    {
        var so = new SceneObject("PlayerController", parent);
        var controller = so.AddComponent<PlayerController>();
        controller.m_chisel = ToolTemplates.Chisel(so.transform, materials);
        controller.m_rag = ToolTemplates.Rag(so.transform, materials);
        controller.m_controlCamera = parent.Find("Control Camera")?.sceneObject.GetComponent<Camera>();
        controller.m_toolStartPosition = StageLayout.ChiselStart;
        controller.m_toolStartRotation = Vector3.Zero;
        return controller;
    }
}

namespace Chiselwork.Game.Content;

/// <summary>
/// The wall's chunk template and the levels: each level is a wall of chunks around a hidden
/// sculpture, with three wall sections along the sides and the top.
/// </summary>
internal static class LevelTemplates
{
    public const string CHUNKS_TAG = "Chunks";
    public const string OBJECT_TAG = "Object";
    public const string OBJECT_LAYER = "Object";
    /// <summary>The fracture variant of the wall's grid chunks (ten pieces); sections take the others.</summary>
    private const int MAIN_VARIANT = 4;

    /// <summary>Mass per cubic unit of a piece: a chunk of eight to ten pieces gives pieces of about one unit of mass.</summary>
    private const float PIECE_DENSITY = 8f;

    /// <summary>The chunk of the wall's grid: the cube broken by one fracture variant, each piece with a kinematic body held in the wall until it is hit.</summary>
    public static DestructibleChunk ChunkTemplate(StageMaterials materials, FractureVariant variant) =>
        BuildChunk(Template.Create("Chunk" + variant.m_seed), materials, variant);

    private static DestructibleChunk BuildChunk(SceneObject root, StageMaterials materials, FractureVariant variant)
    {
        var chunk = root.AddComponent<DestructibleChunk>();
        int count = variant.m_pieces.Count;
        var colliders = new Collider[count];
        var renderers = new Renderer[count];
        var pieces = new ShatterChunk[count];
        for (int i = 0; i < count; i++)
        {
            var fracture = variant.m_pieces[i];
            var piece = new SceneObject($"Piece{i}", root.transform) { tag = CHUNKS_TAG };
            piece.transform.localPosition = fracture.m_localPosition;
            piece.AddComponent<MeshFilter>().mesh = fracture.m_mesh;
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = materials.Stone;
            // The hull of the piece's own mesh: shared by every collider of that piece.
            var collider = piece.AddComponent<ConvexCollider>();
            collider.mesh = fracture.m_mesh;
            var body = piece.AddComponent<Body>();
            body.isKinematic = true;
            body.mass = fracture.Mass(PIECE_DENSITY);
            var shatter = piece.AddComponent<ShatterChunk>();
            shatter.m_rigidBody = body;
            shatter.m_meshRenderer = renderer;
            colliders[i] = collider;
            renderers[i] = renderer;
            pieces[i] = shatter;
        }
        root.AddComponent<PieceTints>().m_fractureSeed = variant.m_seed;
        chunk.m_colliders = colliders;
        chunk.m_renderers = renderers;
        chunk.m_shatterChunks = pieces;
        chunk.m_particleTypes = new[]
        {
            new ChunkType { type = LevelManager.LEVEL_TYPE.BUSH, material = materials.Bush, updatedMeshes = Array.Empty<Mesh>() },
            new ChunkType { type = LevelManager.LEVEL_TYPE.STONE, material = materials.Stone, updatedMeshes = Array.Empty<Mesh>() },
        };
        return chunk;
    }

    /// <summary>A level: its wall (interior chunks by offset, three sections) and its sculpture on the podium, dusty until polished.</summary>
    public static SceneObject Level(LevelDesign design, DestructibleChunk chunkTemplate, StageMaterials materials)
    {
        var root = Template.Create(design.m_name);
        var level = root.AddComponent<Level>();
        level.m_levelType = design.m_stone ? LevelManager.LEVEL_TYPE.STONE : LevelManager.LEVEL_TYPE.BUSH;
        level.m_minCompletionPercent = design.m_minCompletion;

        var wallObject = new SceneObject("Wall", root.transform);
        var wall = wallObject.AddComponent<ChunkParent>();
        wall.m_sizeOfSquare = new Vector2(1f, 1f);
        wall.m_chunkTemplate = chunkTemplate;
        level.m_wallChunk = wall;
        wallObject.AddComponent<WallBurial>().m_wall = wall;

        var wallOrigin = StageLayout.WallOrigin;
        var modelOrigin = StageLayout.ModelOrigin;
        var id = design.m_sculpture;
        var plan = WallPlan.For(id);
        var modelOffset = plan.m_modelOffset;

        var variants = ChunkFracture.Variants;
        var left = Template.Create($"{design.m_name}-SectionLeft");
        var right = Template.Create($"{design.m_name}-SectionRight");
        var top = Template.Create($"{design.m_name}-SectionTop");
        for (float x = StageLayout.WallMinX; x <= StageLayout.WallMaxX; x++)
        {
            for (float y = StageLayout.WallMinY; y <= StageLayout.WallMaxY; y++)
            {
                foreach (float z in StageLayout.WallLayersZ)
                {
                    var centre = new Vector3(x, y, z);
                    if (plan.LeavesOut(centre)) continue;
                    var offset = centre - wallOrigin;
                    SceneObject? section = x == StageLayout.WallMinX ? left : x == StageLayout.WallMaxX ? right : y == StageLayout.WallMaxY ? top : null;
                    if (section is null)
                    {
                        wall.m_chunkPositions.Add(offset);
                        continue;
                    }
                    // Section chunks sit at their offset inside the section, so that no two placements coincide;
                    // they take the other fracture variants in turn, so the edges break differently.
                    int turn = (int)(x + y + z * 2f + 64f);
                    var sectionChunk = new SceneObject($"Chunk{section.transform.childCount}", section.transform);
                    int variant = turn % (variants.Count - 1);
                    BuildChunk(sectionChunk, materials, variants[variant >= MAIN_VARIANT ? variant + 1 : variant]);
                    sectionChunk.transform.localPosition = offset;
                    sectionChunk.transform.localRotation = Rotation.Euler(90f * (turn / 3 & 3), 90f * (turn & 3), 0f);
                }
            }
        }
        wall.m_wallSections = new[] { left, right, top };

        var models = new SceneObject("Models", root.transform);
        level.m_levelModelsParent = models;
        models.AddComponent<StatueTurntable>();
        var mesh = SculptureLibrary.Get(id);
        var model = new SceneObject(id.ToString(), models.transform) { tag = OBJECT_TAG, layer = Layers.NameToLayer(OBJECT_LAYER) };
        model.transform.localPosition = modelOffset;
        model.AddComponent<MeshFilter>().mesh = mesh;
        model.AddComponent<MeshRenderer>().sharedMaterial = SculptureLibrary.CreateMaterial(id);
        model.AddComponent<MeshCollider>().sharedMesh = mesh;
        // The second child is the one polishing fades: a veil of dust over the whole sculpture.
        var veil = new SceneObject("Dust", models.transform);
        veil.transform.localPosition = modelOffset;
        veil.AddComponent<MeshFilter>().mesh = SculptureLibrary.Veil(id);
        var veilRenderer = veil.AddComponent<MeshRenderer>();
        veilRenderer.sharedMaterial = SculptureLibrary.CreateVeilMaterial(id);
        veilRenderer.castShadows = false;
        veil.AddComponent<VeilWipe>();
        return root;
    }

    /// <summary>The authored levels in play order (<see cref="LevelCatalog"/>).</summary>
    public static List<SceneObject> All(StageMaterials materials)
    {
        ContentWarmup.Begin();
        SculptureLibrary.Prewarm();
        var chunk = ChunkTemplate(materials, ChunkFracture.Variants[MAIN_VARIANT]);
        var levels = new List<SceneObject>(LevelCatalog.LEVELS.Count);
        foreach (var design in LevelCatalog.LEVELS) levels.Add(Level(design, chunk, materials));
        return levels;
    }
}

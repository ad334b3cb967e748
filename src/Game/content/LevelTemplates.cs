/*
 * Builds the level objects that GameAssets keeps. All makes one set of piece meshes and one chunk
 * template, then hands both to Level for the vase, bear and pawn. Level walks the wall grid and
 * skips the cells the sculpture hides: interior cells become offsets in a ChunkParent next to the
 * shared template, while cells on the sides and top become real chunks inside section templates.
 * Both kinds of chunk come from BuildChunk, so a change there reaches the whole wall.
 */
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
    /// <summary>
    /// Taken off the drawn boxes only, which leaves a thin visible seam between pieces whose
    /// colliders still touch.
    /// </summary>
    private const float PIECE_GAP = 0.012f;

    /// <summary>A unit chunk of four pieces, each with a kinematic body held in the wall until it is hit.</summary>
    public static DestructibleChunk ChunkTemplate(StageMaterials materials, Mesh[] pieceMeshes) =>
        BuildChunk(Template.Create("Chunk"), materials, pieceMeshes);

    // The four pieces of a chunk differ a little in shade, so that the wall reads as stacked blocks.
    private static readonly float[] PieceShades = { 1f, 0.9f, 0.95f, 0.86f };

    /// <summary>
    /// Makes one mesh per entry in PieceShades. The shade is written into the vertex colours, so
    /// pieces can differ in tone while sharing one material.
    /// </summary>
    public static Mesh[] PieceMeshes()
    {
        var meshes = new Mesh[PieceShades.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            // With the gap taken off, a piece is drawn 0.488 by 0.488 by 0.988 in its 0.5 by 0.5
            // by 1 share of the chunk.
            var mesh = new ShapeBuilder().Box(Vector3.Zero, new Vector3(0.5f - PIECE_GAP, 0.5f - PIECE_GAP, 1f - PIECE_GAP)).ToMesh($"ChunkPiece{i}");
            var colours = new Color[mesh.vertexCount];
            Array.Fill(colours, new Color(PieceShades[i], PieceShades[i], PieceShades[i]));
            mesh.colors = colours;
            meshes[i] = mesh;
        }
        return meshes;
    }

    /// <summary>
    /// Fills the given root, which is either the shared template or a chunk object inside a wall
    /// section.
    /// </summary>
    private static DestructibleChunk BuildChunk(SceneObject root, StageMaterials materials, Mesh[] pieceMeshes)
    {
        var chunk = root.AddComponent<DestructibleChunk>();
        var colliders = new List<Collider>();
        var renderers = new List<Renderer>();
        var pieces = new List<ShatterChunk>();
        int i = 0;
        // Centres of the four quarters of a unit square, lower pair first; with 0.5 wide pieces
        // they fill the chunk from -0.5 to 0.5.
        foreach (var (x, y) in new[] { (-0.25f, -0.25f), (0.25f, -0.25f), (-0.25f, 0.25f), (0.25f, 0.25f) })
        {
            var piece = new SceneObject($"Piece{i++}", root.transform) { tag = CHUNKS_TAG };
            piece.transform.localPosition = new Vector3(x, y, 0f);
            // The name above has already advanced i, hence i - 1 for this piece's own index. The
            // remainder reuses meshes if there are fewer than four, but an empty array would
            // divide by zero.
            piece.AddComponent<MeshFilter>().mesh = pieceMeshes[(i - 1) % pieceMeshes.Length];
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = materials.Stone;
            var collider = piece.AddComponent<BoxCollider>();
            collider.size = new Vector3(0.5f, 0.5f, 1f);
            var body = piece.AddComponent<Body>();
            body.isKinematic = true;
            body.mass = 1f;
            var shatter = piece.AddComponent<ShatterChunk>();
            shatter.m_rigidBody = body;
            shatter.m_meshRenderer = renderer;
            colliders.Add(collider);
            renderers.Add(renderer);
            pieces.Add(shatter);
        }
        // These three arrays run in step: the same index means the same piece in each.
        chunk.m_colliders = colliders.ToArray();
        chunk.m_renderers = renderers.ToArray();
        chunk.m_shatterChunks = pieces.ToArray();
        chunk.m_particleTypes = new[]
        {
            new ChunkType { type = LevelManager.LEVEL_TYPE.BUSH, material = materials.Bush, updatedMeshes = Array.Empty<Mesh>() },
            new ChunkType { type = LevelManager.LEVEL_TYPE.STONE, material = materials.Stone, updatedMeshes = Array.Empty<Mesh>() },
        };
        return chunk;
    }

    /// <summary>A level: its wall (interior chunks by offset, three sections) and its sculpture on the podium.</summary>
    public static SceneObject Level(string name, LevelManager.LEVEL_TYPE type, float minCompletion, Sculpture sculpture,
        DestructibleChunk chunkTemplate, Mesh[] pieceMeshes, StageMaterials materials)
    {
        var root = Template.Create(name);
        var level = root.AddComponent<Level>();
        level.m_levelType = type;
        // A fraction rather than a percentage, despite the field's name: the levels pass 0.75 or
        // 0.8.
        level.m_minCompletionPercent = minCompletion;

        var wallObject = new SceneObject("Wall", root.transform);
        var wall = wallObject.AddComponent<ChunkParent>();
        wall.m_sizeOfSquare = new Vector2(1f, 1f);
        wall.m_chunkTemplate = chunkTemplate;
        level.m_wallChunk = wall;

        var wallOrigin = StageLayout.WallOrigin;
        var modelOrigin = StageLayout.ModelOrigin;
        // The sculpture's test works from its own base, so the world point is first moved by the
        // model's origin.
        bool Hidden(Vector3 world) => sculpture.Contains(world - modelOrigin);

        var left = Template.Create($"{name}-SectionLeft");
        var right = Template.Create($"{name}-SectionRight");
        var top = Template.Create($"{name}-SectionTop");
        // The edge tests below compare floats exactly, so steps of 1 from the minimum must land on
        // the maximum, or the right and top sections stay empty.
        for (float x = StageLayout.WallMinX; x <= StageLayout.WallMaxX; x++)
        {
            for (float y = StageLayout.WallMinY; y <= StageLayout.WallMaxY; y++)
            {
                foreach (float z in StageLayout.WallLayersZ)
                {
                    // Only this centre point is tested, so a chunk that merely overlaps the
                    // sculpture with a corner is still built.
                    var centre = new Vector3(x, y, z);
                    // No chunk inside the sculpture, nor behind its silhouette where no chisel can reach.
                    if (Hidden(centre) || (z > modelOrigin.Z && Hidden(new Vector3(x, y, modelOrigin.Z)))) continue;
                    var offset = centre - wallOrigin;
                    // The sides are tested before the top, so the top corner cells belong to the
                    // left and right sections. Null marks an interior cell.
                    SceneObject? section = x == StageLayout.WallMinX ? left : x == StageLayout.WallMaxX ? right : y == StageLayout.WallMaxY ? top : null;
                    if (section is null)
                    {
                        wall.m_chunkPositions.Add(offset);
                        continue;
                    }
                    // Section chunks sit at their offset inside the section, so that no two placements coincide.
                    var sectionChunk = new SceneObject($"Chunk{section.transform.childCount}", section.transform);
                    BuildChunk(sectionChunk, materials, pieceMeshes);
                    sectionChunk.transform.localPosition = offset;
                    // Quarter turns about z keep the chunk in its cell but move its shades around.
                    // For x + y = 1 the sum is 9, and 9 & 3 = 1, giving 90 degrees.
                    sectionChunk.transform.localRotation = Rotation.Euler(0f, 0f, 90f * (((int)(x + y + 8f)) & 3));
                }
            }
        }
        // The sections are templates of their own, not children of the level's root; this array is
        // what ties them to the wall.
        wall.m_wallSections = new[] { left, right, top };

        var models = new SceneObject("Models", root.transform);
        level.m_levelModelsParent = models;
        // The layer is looked up by name, so GameScene.DefineLayers has to run before the levels
        // are built, as GameContent.Register does.
        var model = new SceneObject(sculpture.Name, models.transform) { tag = OBJECT_TAG, layer = Layers.NameToLayer(OBJECT_LAYER) };
        model.AddComponent<MeshFilter>().mesh = sculpture.Mesh;
        model.AddComponent<MeshRenderer>().sharedMaterial = StageMaterials.Lit(sculpture.Name, sculpture.Colour, 0f);
        model.AddComponent<MeshCollider>().sharedMesh = sculpture.Mesh;
        var shadow = new SceneObject("Shadow", models.transform);
        // Raised slightly so that the disc does not lie in the same plane as the sculpture's base.
        shadow.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        shadow.AddComponent<MeshFilter>().mesh = new ShapeBuilder().Disc(Vector3.Zero, 1.7f, 32).ToMesh("ShadowDisc");
        var shadowRenderer = shadow.AddComponent<MeshRenderer>();
        shadowRenderer.sharedMaterial = materials.Shadow;
        shadowRenderer.castShadows = false;
        return root;
    }

    /// <summary>The levels in play order: a stone vase, a bush bear, a stone pawn.</summary>
    public static List<SceneObject> All(StageMaterials materials)
    {
        var pieceMeshes = PieceMeshes();
        var chunk = ChunkTemplate(materials, pieceMeshes);
        return new List<SceneObject>
        {
            Level("Level-Vase", LevelManager.LEVEL_TYPE.STONE, 0.8f, Sculptures.Vase(), chunk, pieceMeshes, materials),
            Level("Level-Bear", LevelManager.LEVEL_TYPE.BUSH, 0.75f, Sculptures.Bear(), chunk, pieceMeshes, materials),
            Level("Level-Pawn", LevelManager.LEVEL_TYPE.STONE, 0.8f, Sculptures.Pawn(), chunk, pieceMeshes, materials),
        };
    }
}

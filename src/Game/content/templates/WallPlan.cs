using System.Threading;

namespace Chiselwork.Game.Content;

/// <summary>
/// Which chunk cells of the wall grid a sculpture leaves out, and where the sculpture stands: a
/// chunk with the sculpture between it and the wall's front face cannot be reached (the blade
/// meets the sculpture first), so it is not built, and every piece of a wall can be chiselled.
/// Worked out once per sculpture and shared.
/// </summary>
internal sealed class WallPlan
{
    private static readonly Lazy<WallPlan>[] s_plans = BuildSlots();
    private static readonly Lazy<HashSet<Vector3>> s_outOfReach = new(FindOutOfReach, LazyThreadSafetyMode.ExecutionAndPublication);

    // Where the chisel can be and how far its breaking edge reaches (see the tool templates).
    private const float REACH_STEP = 0.2f;
    private const float EDGE_START = 0.1f * ToolTemplates.BLADE_LENGTH, EDGE_END = ToolTemplates.BLADE_LENGTH;
    private const float EDGE_HALF_WIDTH = 0.175f;

    /// <summary>Where the sculpture stands relative to the level's model point.</summary>
    public readonly Vector3 m_modelOffset;
    private readonly HashSet<Vector3> m_leftOut;

    private WallPlan(Vector3 modelOffset, HashSet<Vector3> leftOut)
    {
        m_modelOffset = modelOffset;
        m_leftOut = leftOut;
    }

    /// <summary>The plan for a sculpture (worked out on first use).</summary>
    public static WallPlan For(SculptureId id) => s_plans[(int)id].Value;

    /// <summary>True when the chunk centred at this world point is not built.</summary>
    public bool LeavesOut(Vector3 centre) => m_leftOut.Contains(centre);

    public int LeftOutCount => m_leftOut.Count;

    private static Lazy<WallPlan>[] BuildSlots()
    {
        var all = SculptureLibrary.All;
        var slots = new Lazy<WallPlan>[all.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            var id = all[i];
            slots[i] = new Lazy<WallPlan>(() => Build(id), LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return slots;
    }

    private static WallPlan Build(SculptureId id)
    {
        var modelOrigin = StageLayout.ModelOrigin;
        float frontFace = StageLayout.WallLayersZ[0] - 0.5f;
        var offset = LevelCatalog.ModelOffset(id, modelOrigin.Z, frontFace);
        var shape = SculptureLibrary.Shape(id);
        bool Inside(Vector3 world) => shape.Distance(world - modelOrigin - offset) < 0f;
        var leftOut = new HashSet<Vector3>();
        for (float x = StageLayout.WallMinX; x <= StageLayout.WallMaxX; x++)
            for (float y = StageLayout.WallMinY; y <= StageLayout.WallMaxY; y++)
                foreach (float z in StageLayout.WallLayersZ)
                {
                    var centre = new Vector3(x, y, z);
                    if (s_outOfReach.Value.Contains(centre) || Shadowed(centre)) leftOut.Add(centre);
                }
        return new WallPlan(offset, leftOut);

        // Samples the chunk's column from the wall's front face to its back, across most of its width.
        bool Shadowed(Vector3 centre)
        {
            for (float dx = -0.35f; dx <= 0.36f; dx += 0.35f)
                for (float dy = -0.35f; dy <= 0.36f; dy += 0.35f)
                    for (float z = frontFace; z <= centre.Z + 0.5f; z += 0.25f)
                        if (Inside(new Vector3(centre.X + dx, centre.Y + dy, z))) return true;
            return false;
        }
    }

    /// <summary>
    /// The chunks most of which no position of the chisel can touch: the blade always points at the
    /// wall's transform, so from the edges of its range it slants inwards and never gets to the back
    /// of the outermost columns. The same for every level.
    /// </summary>
    private static HashSet<Vector3> FindOutOfReach()
    {
        var edges = new List<(Vector3 a, Vector3 b)>();
        for (float x = PlayerController.MIN_X; x <= PlayerController.MAX_X + 1e-3f; x += REACH_STEP)
            for (float y = PlayerController.MIN_Y; y <= PlayerController.MAX_Y + 1e-3f; y += REACH_STEP)
            {
                var p = new Vector3(x, y, 10f);
                var f = Vector3.Normalize(StageLayout.WallOrigin - p);
                edges.Add((p + f * EDGE_START, p + f * EDGE_END));
            }
        var outOfReach = new HashSet<Vector3>();
        for (float x = StageLayout.WallMinX; x <= StageLayout.WallMaxX; x++)
            for (float y = StageLayout.WallMinY; y <= StageLayout.WallMaxY; y++)
                foreach (float z in StageLayout.WallLayersZ)
                {
                    var centre = new Vector3(x, y, z);
                    int reached = 0;
                    for (int k = 0; k < 8; k++)
                    {
                        var q = centre + new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f) * 0.5f;
                        foreach (var (a, b) in edges)
                            if (DistanceToSegment(q, a, b) <= EDGE_HALF_WIDTH + 0.25f) { reached++; break; }
                    }
                    if (reached < 4) outOfReach.Add(centre);
                }
        return outOfReach;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Mathf.Clamp01(Vector3.Dot(p - a, ab) / ab.LengthSquared());
        return Vector3.Distance(p, a + ab * t);
    }
}

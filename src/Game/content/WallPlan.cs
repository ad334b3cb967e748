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
                    if (Shadowed(centre)) leftOut.Add(centre);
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
}

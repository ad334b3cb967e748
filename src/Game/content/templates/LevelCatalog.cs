namespace Chiselwork.Game.Content;

/// <summary>One authored level: what hides in the wall, what the wall is made of and how much of it must go.</summary>
public sealed class LevelDesign(string name, SculptureId sculpture, bool stone, float minCompletion)
{
    public readonly string m_name = name;
    public readonly SculptureId m_sculpture = sculpture;
    /// <summary>Stone when true, bush otherwise.</summary>
    public readonly bool m_stone = stone;
    /// <summary>Fraction of the wall's pieces to remove before the hammer comes.</summary>
    public readonly float m_minCompletion = minCompletion;
}

/// <summary>
/// The authored levels in play order, stone and bush taking turns, each with its own sculpture.
/// The target rises slowly from 0.75 so that early levels finish quickly; the last three are the
/// ones that repeat once the list is used up.
/// </summary>
public static class LevelCatalog
{
    /// <summary>How many of the last levels repeat, in order, after the authored ones.</summary>
    public const int REPEAT_BUFFER = 3;

    /// <summary>
    /// The sculpture's front stands this far behind the wall's front face: behind the whole front
    /// layer, so that layer hides it and every piece of it can be chiselled, and within reach of the
    /// chisel's blade.
    /// </summary>
    public const float FRONT_CLEARANCE = 1.02f;

    public static readonly IReadOnlyList<LevelDesign> LEVELS = new[]
    {
        new LevelDesign("Level-Heart", SculptureId.Heart, true, 0.75f),
        new LevelDesign("Level-Duck", SculptureId.Duck, false, 0.76f),
        new LevelDesign("Level-Snowman", SculptureId.Snowman, true, 0.78f),
        new LevelDesign("Level-Mushroom", SculptureId.Mushroom, false, 0.8f),
        new LevelDesign("Level-Cat", SculptureId.Cat, true, 0.8f),
        new LevelDesign("Level-Rocket", SculptureId.Rocket, false, 0.82f),
        new LevelDesign("Level-Teapot", SculptureId.Teapot, true, 0.83f),
        new LevelDesign("Level-Rabbit", SculptureId.Rabbit, false, 0.85f),
        new LevelDesign("Level-Whale", SculptureId.Whale, true, 0.85f),
        new LevelDesign("Level-Tree", SculptureId.Tree, false, 0.87f),
        new LevelDesign("Level-Elephant", SculptureId.Elephant, true, 0.88f),
        new LevelDesign("Level-CrownedHead", SculptureId.CrownedHead, false, 0.9f),
    };

    /// <summary>
    /// Where a sculpture stands relative to the point its level places the models: centred over
    /// it, pushed back just enough that its front clears the wall's front layer.
    /// </summary>
    public static Vector3 ModelOffset(SculptureId id, float modelOriginZ, float wallFrontZ)
    {
        var bounds = SculptureLibrary.Get(id).bounds;
        float centred = -bounds.center.Z;
        float frontWorld = modelOriginZ + centred + bounds.min.Z;
        float push = MathF.Max(0f, wallFrontZ + FRONT_CLEARANCE - frontWorld);
        return new Vector3(-bounds.center.X, 0f, centred + push);
    }
}

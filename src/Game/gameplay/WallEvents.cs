/// <summary>
/// The wall's moments that dressing reacts to (dust, bursts): raised by the pieces and the level
/// logic, heard by whatever effects the scene has, so gameplay needs no reference to them. Like
/// <see cref="GameplayEvents"/>, the lists start empty with every run of the game.
/// </summary>
public static class WallEvents
{
    static WallEvents() => EngineHost.RegisterStaticReset(Clear);

    public delegate void PieceBrokenDelegate(Vector3 position, LevelManager.LEVEL_TYPE type);
    public delegate void HammerHitDelegate(LevelManager.LEVEL_TYPE type);
    public delegate void PieceLeftWallDelegate(ShatterChunk piece);

    /// <summary>A piece of the wall broke off where it stands.</summary>
    public static event PieceBrokenDelegate? PieceBroken;
    /// <summary>The hammer struck the wall of a level of this material.</summary>
    public static event HammerHitDelegate? HammerHit;
    /// <summary>A piece stopped standing in the wall: hit (by the tool or the smash) or destroyed in place.</summary>
    public static event PieceLeftWallDelegate? PieceLeftWall;

    public static void SendPieceBrokenEvent(Vector3 position, LevelManager.LEVEL_TYPE type) => PieceBroken?.Invoke(position, type);
    public static void SendHammerHitEvent(LevelManager.LEVEL_TYPE type) => HammerHit?.Invoke(type);
    public static void SendPieceLeftWallEvent(ShatterChunk piece) => PieceLeftWall?.Invoke(piece);

    internal static void Clear()
    {
        PieceBroken = null;
        HammerHit = null;
        PieceLeftWall = null;
    }
}

namespace Chiselwork.Game.Autoplay;

/// <summary>
/// What the command line can ask of a run: the built-in player, a number of levels after which the
/// run ends, pictures at the moments of play. They live on one object that survives scene loads.
/// </summary>
public static class PlayDrivers
{
    public const string OBJECT_NAME = "PlayDrivers";

    /// <summary>Sets up the asked-for drivers; returns the shot recorder when pictures were asked for.</summary>
    public static ShotRecorder? Attach(bool autoplay, int? levels, bool shots)
    {
        if (!autoplay && levels is null && !shots) return null;
        var so = new SceneObject(OBJECT_NAME);
        so.KeepAcrossLoads();
        if (autoplay) so.AddComponent<AutoPlayer>();
        if (levels is int n) so.AddComponent<LevelLimit>().m_levels = n;
        return shots ? so.AddComponent<ShotRecorder>() : null;
    }
}

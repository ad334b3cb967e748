/// <summary>The game's audio channel numbers: positions of the mixer's groups.</summary>
public static class ProjectAudioChannels
{
    /// <summary>
    /// Equal to AudioManager.CHANNEL_SFX, so sounds played under either name share one channel.
    /// </summary>
    public const int CHANNEL_MAIN = 2;
    public const int CHANNEL_CHISLE1 = 3;
    public const int CHANNEL_CHISLE2 = 4;
    public const int CHANNEL_CHISLE3 = 5;
    public const int CHANNEL_CHISLE4 = 6;
    public const int CHANNEL_CHISLE5 = 7;
    public const int CHANNEL_CHISLE6 = 8;
    public const int CHANNEL_CHISLE7 = 9;
    public const int CHANNEL_CHISLE8 = 10;
    public const int CHANNEL_ROCKS1 = 11;
    public const int CHANNEL_ROCKS2 = 12;
    public const int CHANNEL_ROCKS3 = 13;
    public const int CHANNEL_ROCKS4 = 14;
    public const int CHANNEL_ROCKS5 = 15;
    public const int CHANNEL_ROCKS6 = 16;
    public const int CHANNEL_ROCKS7 = 17;
    public const int CHANNEL_ROCKS8 = 18;
    /// <summary>
    /// Valid only if the mixer has at least 20 groups; with fewer, AudioManager.Play falls back to
    /// one play at the world origin, without looping, and Stop ignores the number.
    /// </summary>
    public const int CHANNEL_WIPE = 19;
}

namespace ZVAudio;

/// <summary>The data asset naming every clip the game plays.</summary>
public class AudioSoundList : DataAsset
{
    /// <summary>A hit piece of the wall (one picked at random).</summary>
    public AudioClipReference[] ChiselSounds = Array.Empty<AudioClipReference>();
    /// <summary>A piece falling away (one picked at random).</summary>
    public AudioClipReference[] RockFall = Array.Empty<AudioClipReference>();
    public AudioClipReference WinSound = new();
    /// <summary>Polishing, looping on the wipe channel.</summary>
    public AudioClipReference Wipe = new();
    public AudioClipReference ButtonPositive = new();
    public AudioClipReference ButtonNegative = new();
    /// <summary>Every pressed UI control.</summary>
    public AudioClipReference AutoButton = new();
    public AudioClipReference UpgradeButton = new();
    public AudioClipReference Talk = new();
    public AudioClipReference NewRecord = new();
    public AudioClipReference PrizeBoxCoins = new();
    public AudioClipReference PrizeBoxTopReward = new();
    public AudioClipReference PrizeBoxKeyUnlocked = new();
    /// <summary>The music of play, started by the start screen on the music channel.</summary>
    public AudioClipReference MusicMain = new();
    public AudioClipReference MusicMenu = new();
}

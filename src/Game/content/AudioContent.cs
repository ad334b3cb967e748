using ZVAudio;
using ZVAudio.Interface;

namespace Chiselwork.Game.Content;

/// <summary>
/// The game's audio assets: the mixer whose 20 groups are the audio channels (master, music, effects,
/// eight chisel, eight rock-fall and the wipe group, in that order), its four snapshots, and the sound
/// list with simple synthesized placeholder sounds.
/// </summary>
public static class AudioContent
{
    public const string SNAPSHOT_ALL = "all";
    public const string SNAPSHOT_MUSIC = "music";
    public const string SNAPSHOT_SFX = "SFX";
    public const string SNAPSHOT_NONE = "none";

    public const int CHISEL_GROUPS = 8;
    public const int ROCK_GROUPS = 8;

    // Mix levels of the groups when they are switched on.
    private const float LEVEL_MUSIC = 0.55f;
    private const float LEVEL_CHISEL = 0.9f;
    private const float LEVEL_ROCKS = 0.8f;
    private const float LEVEL_WIPE = 0.7f;

    private const int RATE = 22050;

    private static AudioSoundList? s_soundList;

    /// <summary>Gives <paramref name="audioInterface"/> a fresh mixer with its snapshots and the shared sound list.</summary>
    public static void Configure(AudioInterface audioInterface)
    {
        var mixer = BuildMixer(out var all, out var musicOnly, out var sfxOnly, out var none);
        audioInterface.m_audioMixer = mixer;
        audioInterface.m_allSnapshot = all;
        audioInterface.m_musicSnapshot = musicOnly;
        audioInterface.m_sfxSnapshot = sfxOnly;
        audioInterface.m_noneSnapshot = none;
        audioInterface.m_audioSoundList = SoundList;
    }

    /// <summary>
    /// The mixer: Master → Music, SFX → (Chisel1…8, Rocks1…8, Wipe). Depth-first this lists the groups
    /// in channel order 0…19. A mixer holds live volumes, so every engine host gets its own.
    /// </summary>
    public static AudioMixer BuildMixer(out AudioMixerSnapshot all, out AudioMixerSnapshot musicOnly,
        out AudioMixerSnapshot sfxOnly, out AudioMixerSnapshot none)
    {
        var mixer = new AudioMixer("GameMixer", "Master");
        var music = mixer.CreateGroup("Music");
        var sfx = mixer.CreateGroup("SFX");
        for (int i = 1; i <= CHISEL_GROUPS; i++) mixer.CreateGroup("Chisel" + i, sfx).volume = LEVEL_CHISEL;
        for (int i = 1; i <= ROCK_GROUPS; i++) mixer.CreateGroup("Rocks" + i, sfx).volume = LEVEL_ROCKS;
        mixer.CreateGroup("Wipe", sfx).volume = LEVEL_WIPE;
        music.volume = LEVEL_MUSIC;

        // Every snapshot starts from the mix levels; switching a kind off silences its bus.
        all = mixer.CreateSnapshot(SNAPSHOT_ALL);
        musicOnly = mixer.CreateSnapshot(SNAPSHOT_MUSIC);
        musicOnly.SetVolume(sfx, 0f);
        sfxOnly = mixer.CreateSnapshot(SNAPSHOT_SFX);
        sfxOnly.SetVolume(music, 0f);
        none = mixer.CreateSnapshot(SNAPSHOT_NONE);
        none.SetVolume(mixer.masterGroup, 0f);
        return mixer;
    }

    /// <summary>The sound list, synthesized once per process (clips never change after they are made).</summary>
    public static AudioSoundList SoundList => s_soundList ??= BuildSoundList();

    private static AudioSoundList BuildSoundList()
    {
        var list = new AudioSoundList { name = "AudioSoundList" };
        list.ChiselSounds = new AudioClipReference[4];
        for (int i = 0; i < list.ChiselSounds.Length; i++)
            list.ChiselSounds[i] = new AudioClipReference(ToneSynth.Chip("Chisel" + (i + 1), RATE, 2600f + 450f * i, 1000u + (uint)i), 0.8f);
        list.RockFall = new AudioClipReference[3];
        for (int i = 0; i < list.RockFall.Length; i++)
            list.RockFall[i] = new AudioClipReference(ToneSynth.Thud("RockFall" + (i + 1), RATE, 110f - 15f * i, 2000u + (uint)i), 0.9f);
        list.WinSound = new AudioClipReference(ToneSynth.Arpeggio("Win", RATE, new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.12f, 0.6f), 0.8f);
        list.Wipe = new AudioClipReference(ToneSynth.Rub("Wipe", RATE, 3000u), 0.5f);
        list.ButtonPositive = new AudioClipReference(ToneSynth.Arpeggio("ButtonPositive", RATE, new[] { 660f, 880f }, 0.06f, 0.12f), 0.6f);
        list.ButtonNegative = new AudioClipReference(ToneSynth.Arpeggio("ButtonNegative", RATE, new[] { 520f, 390f }, 0.06f, 0.12f), 0.6f);
        list.AutoButton = new AudioClipReference(ToneSynth.Blip("AutoButton", RATE, 1200f, 0.04f), 0.5f);
        list.UpgradeButton = new AudioClipReference(ToneSynth.Arpeggio("UpgradeButton", RATE, new[] { 523.25f, 659.25f, 783.99f }, 0.05f, 0.2f), 0.7f);
        list.Talk = new AudioClipReference(ToneSynth.Blip("Talk", RATE, 620f, 0.035f), 0.4f);
        list.NewRecord = new AudioClipReference(ToneSynth.Arpeggio("NewRecord", RATE, new[] { 783.99f, 987.77f, 1174.66f, 1567.98f }, 0.08f, 0.5f), 0.8f);
        list.PrizeBoxCoins = new AudioClipReference(ToneSynth.Arpeggio("PrizeBoxCoins", RATE, new[] { 1318.5f, 1568f, 1318.5f, 1568f }, 0.05f, 0.3f), 0.6f);
        list.PrizeBoxTopReward = new AudioClipReference(ToneSynth.Arpeggio("PrizeBoxTopReward", RATE, new[] { 523.25f, 783.99f, 1046.5f, 1567.98f, 2093f }, 0.09f, 0.7f), 0.8f);
        list.PrizeBoxKeyUnlocked = new AudioClipReference(ToneSynth.Arpeggio("PrizeBoxKeyUnlocked", RATE, new[] { 880f, 1318.5f }, 0.07f, 0.35f), 0.7f);
        list.MusicMain = new AudioClipReference(ToneSynth.MusicLoop("MusicMain", RATE, 100f, new[] { 0, 4, 7, 9, 7, 4, 2, 4 }, 261.63f), 0.7f);
        list.MusicMenu = new AudioClipReference(ToneSynth.MusicLoop("MusicMenu", RATE, 80f, new[] { 0, 2, 4, 7, 4, 2, 0, -3 }, 220f), 0.7f);
        return list;
    }
}

using System.Threading.Tasks;
using ZVAudio;
using ZVAudio.Interface;

namespace Chiselwork.Game.Content;

/// <summary>
/// The game's audio assets: the mixer whose 20 groups are the audio channels (master, music, effects,
/// eight chisel, eight rock-fall and the wipe group, in that order), its four snapshots, and the sound
/// list with the synthesized sounds and music.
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
    private const float LEVEL_MUSIC = 0.75f;
    private const float LEVEL_CHISEL = 0.9f;
    private const float LEVEL_ROCKS = 0.8f;
    private const float LEVEL_WIPE = 0.7f;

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

    private static AudioClipReference[]? s_starLand;

    /// <summary>The level-complete screen's sounds of the stars landing, one per star (the presentation's own, outside the sound list).</summary>
    public static AudioClipReference StarLand(int star)
    {
        if (s_starLand is null)
        {
            var refs = new AudioClipReference[SoundSynth.VariantCount(SoundId.StarLand)];
            for (int v = 0; v < refs.Length; v++) refs[v] = new(SoundSynth.Clip(SoundId.StarLand, v), SoundSynth.ListVolume(SoundId.StarLand));
            s_starLand = refs;
        }
        return s_starLand[Math.Clamp(star, 0, s_starLand.Length - 1)];
    }

    /// <summary>The sound list, synthesized once per process (clips never change after they are made).</summary>
    public static AudioSoundList SoundList => s_soundList ??= BuildSoundList();

    private static AudioSoundList BuildSoundList()
    {
        SoundSynth.PrewarmEffects();
        AudioClipReference Ref(SoundId id, int variant = 0) => new(SoundSynth.Clip(id, variant), SoundSynth.ListVolume(id));
        // The music takes longest to synthesize (most of a second for both tracks): the list, and so the
        // start-up, does not wait for it; the channel asked to play it starts it once it is made.
        AudioClipReference Music(SoundId id) => AudioClipReference.Coming(Task.Run<AudioClip?>(() => SoundSynth.Clip(id)), SoundSynth.ListVolume(id));
        AudioClipReference[] Refs(SoundId id)
        {
            var refs = new AudioClipReference[SoundSynth.VariantCount(id)];
            for (int v = 0; v < refs.Length; v++) refs[v] = Ref(id, v);
            return refs;
        }
        return new AudioSoundList
        {
            name = "AudioSoundList",
            ChiselSounds = Refs(SoundId.ChiselClink),
            RockFall = Refs(SoundId.RockFall),
            WinSound = Ref(SoundId.Win),
            Wipe = Ref(SoundId.Wipe),
            ButtonPositive = Ref(SoundId.ButtonPositive),
            ButtonNegative = Ref(SoundId.ButtonNegative),
            AutoButton = Ref(SoundId.AutoButton),
            UpgradeButton = Ref(SoundId.Upgrade),
            Talk = Ref(SoundId.Talk),
            NewRecord = Ref(SoundId.NewRecord),
            PrizeBoxCoins = Ref(SoundId.PrizeBoxCoins),
            PrizeBoxTopReward = Ref(SoundId.PrizeBoxTopReward),
            PrizeBoxKeyUnlocked = Ref(SoundId.PrizeBoxKeyUnlocked),
            MusicMain = Music(SoundId.MusicMain),
            MusicMenu = Music(SoundId.MusicMenu),
        };
    }
}

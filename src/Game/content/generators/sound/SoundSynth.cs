using System.Threading;
using System.Threading.Tasks;

namespace Chiselwork.Game.Content;

/// <summary>
/// Entry point to every synthesized clip. Each is built once, on first use, and shared; the same
/// build always gives the same samples.
/// </summary>
public static class SoundSynth
{
    private static readonly SoundId[] s_all = (SoundId[])Enum.GetValues(typeof(SoundId));
    private static readonly Lazy<SynthClip>[][] s_clips = new Lazy<SynthClip>[s_all.Length][];
    private static readonly Lazy<AudioClip>[][] s_audioClips = new Lazy<AudioClip>[s_all.Length][];

    static SoundSynth()
    {
        foreach (var id in s_all)
        {
            var variants = new Lazy<SynthClip>[VariantCount(id)];
            for (int v = 0; v < variants.Length; v++)
            {
                int variant = v;
                variants[v] = new Lazy<SynthClip>(() => Generate(id, variant), LazyThreadSafetyMode.ExecutionAndPublication);
            }
            s_clips[(int)id] = variants;
            var audio = new Lazy<AudioClip>[variants.Length];
            for (int v = 0; v < audio.Length; v++)
            {
                var synth = variants[v];
                audio[v] = new Lazy<AudioClip>(() => ToAudioClip(synth.Value), LazyThreadSafetyMode.ExecutionAndPublication);
            }
            s_audioClips[(int)id] = audio;
        }
    }

    public static IReadOnlyList<SoundId> All => s_all;

    /// <summary>How many variants a sound has (chisel clinks and rock falls have several).</summary>
    public static int VariantCount(SoundId id) => id switch
    {
        SoundId.ChiselClink => SoundEffects.CHISEL_VARIANTS,
        SoundId.RockFall => SoundEffects.ROCK_FALL_VARIANTS,
        SoundId.StarLand => SoundEffects.STAR_LAND_VARIANTS,
        _ => 1,
    };

    /// <summary>The shared clip of a sound's variant.</summary>
    public static SynthClip Build(SoundId id, int variant = 0)
    {
        var variants = s_clips[(int)id];
        if ((uint)variant >= (uint)variants.Length)
            throw new ArgumentOutOfRangeException(nameof(variant), $"{id} has {variants.Length} variant(s), not {variant + 1}");
        return variants[variant].Value;
    }

    /// <summary>The shared engine clip of a sound's variant, ready for a sound source.</summary>
    public static AudioClip Clip(SoundId id, int variant = 0)
    {
        var variants = s_audioClips[(int)id];
        if ((uint)variant >= (uint)variants.Length)
            throw new ArgumentOutOfRangeException(nameof(variant), $"{id} has {variants.Length} variant(s), not {variant + 1}");
        return variants[variant].Value;
    }

    /// <summary>Every variant of a sound as engine clips, in variant order.</summary>
    public static AudioClip[] Clips(SoundId id)
    {
        var clips = new AudioClip[VariantCount(id)];
        for (int v = 0; v < clips.Length; v++) clips[v] = Clip(id, v);
        return clips;
    }

    private static AudioClip ToAudioClip(SynthClip synth) => AudioClip.Create(synth.m_name, synth.m_samples, synth.m_channels, synth.m_frequency);

    /// <summary>Builds every clip now, in parallel.</summary>
    public static void Prewarm() => Prewarm(music: true);

    /// <summary>Builds every clip but the music now, in parallel.</summary>
    public static void PrewarmEffects() => Prewarm(music: false);

    private static void Prewarm(bool music)
    {
        var all = new List<Lazy<AudioClip>>();
        foreach (var id in s_all)
            if (music || !IsMusic(id)) all.AddRange(s_audioClips[(int)id]);
        Parallel.For(0, all.Count, i => _ = all[i].Value);
    }

    /// <summary>True for the music tracks, the longest clips to make.</summary>
    public static bool IsMusic(SoundId id) => id is SoundId.MusicMain or SoundId.MusicMenu;

    /// <summary>Synthesizes a clip afresh, without the cache.</summary>
    public static SynthClip Generate(SoundId id, int variant = 0) => id switch
    {
        SoundId.ChiselClink => SoundEffects.ChiselClink(variant),
        SoundId.RockFall => SoundEffects.RockFall(variant),
        SoundId.Wipe => SoundEffects.Wipe(),
        SoundId.Win => SoundEffects.Win(),
        SoundId.ButtonPositive => SoundEffects.ButtonPositive(),
        SoundId.ButtonNegative => SoundEffects.ButtonNegative(),
        SoundId.AutoButton => SoundEffects.AutoButton(),
        SoundId.Upgrade => SoundEffects.Upgrade(),
        SoundId.Talk => SoundEffects.Talk(),
        SoundId.NewRecord => SoundEffects.NewRecord(),
        SoundId.PrizeBoxCoins => SoundEffects.PrizeBoxCoins(),
        SoundId.PrizeBoxTopReward => SoundEffects.PrizeBoxTopReward(),
        SoundId.PrizeBoxKeyUnlocked => SoundEffects.PrizeBoxKeyUnlocked(),
        SoundId.MusicMain => MusicComposer.Main(),
        SoundId.MusicMenu => MusicComposer.Menu(),
        SoundId.StarLand => SoundEffects.StarLand(variant),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "No recipe for this sound"),
    };

    /// <summary>
    /// The volume each clip gets in the sound list, so that sounds sit together: frequent small
    /// sounds quieter, music under the effects.
    /// </summary>
    public static float ListVolume(SoundId id) => id switch
    {
        SoundId.ChiselClink => 0.55f,
        SoundId.RockFall => 0.6f,
        SoundId.Wipe => 0.5f,
        SoundId.Win => 0.9f,
        SoundId.AutoButton => 0.5f,
        SoundId.Talk => 0.5f,
        // The mixer's music group already sits below the effects.
        SoundId.MusicMain or SoundId.MusicMenu => 0.75f,
        _ => 0.8f,
    };
}

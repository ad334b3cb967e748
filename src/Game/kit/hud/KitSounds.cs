using ZVAudio;
using ZVCore;

namespace ZVGameplay;

// The kit's HUD sounds, played through the facade's audio access the way the framework plays its
// interface sounds: no delay, forced, not looping, no callback, the effects channel, pitch 1.
// Without an audio service (or its sound list) there is nothing to play, and nothing happens.
internal static class KitSounds
{
    public static void PlayTalk() => Play(static list => list.Talk);

    public static void PlayNewRecord() => Play(static list => list.NewRecord);

    private static void Play(Func<AudioSoundList, AudioClipReference?> pick)
    {
        var audio = Orvanta.Instance.Audio;
        var list = audio?.AudioSoundList;
        if (audio is null || list is null) return;
        audio.PlaySFX(pick(list), 0, true, false, null, AudioManager.CHANNEL_SFX, 1.0f);
    }
}

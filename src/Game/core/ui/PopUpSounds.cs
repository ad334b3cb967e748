using ZVAudio;

namespace ZVCore.UI;

// The button sounds of the popups, played the one way this framework's UI plays them: through the
// facade's audio access, no delay, forced, not looping, no callback, the effects channel, pitch 1.
internal static class PopUpSounds
{
    public static readonly Func<AudioSoundList, AudioClipReference?> Positive = static l => l.ButtonPositive;
    public static readonly Func<AudioSoundList, AudioClipReference?> Negative = static l => l.ButtonNegative;

    public static void Play(Func<AudioSoundList, AudioClipReference?> pick)
    {
        var audio = Orvanta.Instance.Audio;
        var list = audio?.AudioSoundList;
        if (audio is null || list is null) return;
        audio.PlaySFX(pick(list), 0, true, false, null, AudioManager.CHANNEL_SFX, 1.0f);
    }
}

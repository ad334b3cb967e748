using ZVCore;
using ZVCore.Utils;

/// <summary>Plays the sound list's click for every pressed UI control (after all frame updates).</summary>
public class AudioAutoButton : BaseBehaviour
{
    /// <summary>A control with this tag makes no click.</summary>
    public const string TAG_DONT_TRIGGER = "DontTriggerAutoButtonSound";

    protected override void LateUpdate()
    {
        var audio = Orvanta.Instance.Audio;
        if (audio is null || !audio.SFXEnabled) return;
        var click = audio.AudioSoundList?.AutoButton;
        if (click is null || !Input.pointerDown) return;
        var selected = EventSystem.Current.currentSelectedObject;
        if (selected is null || selected.GetComponent<Selectable>() is null) return;
        if (selected.CompareTag(TAG_DONT_TRIGGER)) return;
        Zorvex.PlayOneShotSFX(click, 1.0f, 2, 1.0f);
    }
}

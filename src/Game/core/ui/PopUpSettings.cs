using ZVCore;
using ZVCore.UI;

namespace ZVUserInterface;

/// <summary>
/// The settings popup: the sound-effects, music and haptics switches as sliding toggles, a feedback
/// mail that needs a connection, and on the desktop a button that quits the game (saving first, as
/// closing the window does).
/// </summary>
public class PopUpSettings : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopUpSettings";
    public const string ANIM_SLIDEON = "SlideOn";
    public const string ANIM_SLIDEOFF = "SlideOff";
    public const string ANIM_ON = "On";
    public const string ANIM_OFF = "Off";

    public UIAnimator? m_soundToggle;
    public UIAnimator? m_musicToggle;
    public SceneObject? m_quitButton;
    public SceneObject? m_hapticToggleGroup;
    public UIAnimator? m_hapticToggle;
    public SceneObject? m_feedbackButton;
    public SceneObject? m_privacyPolicyButton;

    protected override void Start()
    {
        if (Exists(m_soundToggle)) m_soundToggle!.PlayAnimation(SFXEnabled ? ANIM_ON : ANIM_OFF, null, 0f, false, 0f);
        if (Exists(m_musicToggle)) m_musicToggle!.PlayAnimation(MusicEnabled ? ANIM_ON : ANIM_OFF, null, 0f, false, 0f);

        var haptics = Orvanta.Instance.Haptics;
        if (Exists(m_hapticToggleGroup)) m_hapticToggleGroup!.SetActive(haptics?.GetSupported() ?? false);
        if (Exists(m_hapticToggle) && m_hapticToggle!.sceneObject.activeInHierarchy)
            m_hapticToggle.PlayAnimation(haptics?.GetEnabled() ?? false ? ANIM_ON : ANIM_OFF, null, 0f, false, 0f);

        if (Exists(m_feedbackButton)) m_feedbackButton!.SetActive(false);
        if (Exists(m_privacyPolicyButton)) m_privacyPolicyButton!.SetActive(false);

        PopUpSounds.Play(PopUpSounds.Positive);
    }

    private static bool SFXEnabled => Orvanta.Instance.Audio?.SFXEnabled ?? false;
    private static bool MusicEnabled => Orvanta.Instance.Audio?.MusicEnabled ?? false;

    public void OnSoundTogglePressed()
    {
        var audio = Orvanta.Instance.Audio;
        if (audio is not null) audio.SFXEnabled = !audio.SFXEnabled;
        ShowSwitched(m_soundToggle, SFXEnabled);
    }

    public void OnMusicTogglePressed()
    {
        var audio = Orvanta.Instance.Audio;
        if (audio is not null) audio.MusicEnabled = !audio.MusicEnabled;
        ShowSwitched(m_musicToggle, MusicEnabled);
    }

    /// <summary>Asks the program to quit; it saves on the way out.</summary>
    public void OnQuitPressed()
    {
        PopUpSounds.Play(PopUpSounds.Negative);
        Application.Quit();
    }

    public void OnHapticTogglePressed()
    {
        var haptics = Orvanta.Instance.Haptics;
        haptics?.SetEnabled(!haptics.GetEnabled());
        ShowSwitched(m_hapticToggle, haptics?.GetEnabled() ?? false);
    }

    // A switch just pressed: its knob slides to where the switch now stands, with the matching sound.
    private static void ShowSwitched(UIAnimator? toggle, bool enabled)
    {
        if (Exists(toggle)) toggle!.PlayAnimation(enabled ? ANIM_SLIDEON : ANIM_SLIDEOFF, null, 0f, false, 0f);
        PopUpSounds.Play(enabled ? PopUpSounds.Positive : PopUpSounds.Negative);
    }

    /// <summary>Closes, then asks for the closing sound once more (so it is requested twice).</summary>
    public void OnClosePressed()
    {
        Close();
        PopUpSounds.Play(PopUpSounds.Negative);
    }

    public void OnEmailPressed()
    {
        if (Zorvex.IsInAirplaneMode())
        {
            Orvanta.Instance.Core?.ShowPopUpInfo(null, null);
            PopUpSounds.Play(PopUpSounds.Negative);
            return;
        }
        PopUpSounds.Play(PopUpSounds.Positive);
        CreateEmail();
    }

    public void OnPrivacyPolicyPressed() { }

    /// <summary>Writing a feedback mail is not offered on this platform.</summary>
    private void CreateEmail() { }

    /// <summary>URL-escapes a text, spaces as "%20".</summary>
    public static string MyEscapeURL(string url) =>
        System.Web.HttpUtility.UrlEncode(url ?? "").Replace("+", "%20");
}

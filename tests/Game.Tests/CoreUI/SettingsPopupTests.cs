/*
 * Opens the settings popup on the harness canvas and compares its toggles with the audio and
 * haptics services behind them. A press changes the service at once, while the toggle's animation
 * needs frames to follow, so the tests read the service straight away and the animation state only
 * after running frames. Presses come either as pointer taps at a control's screen centre or as
 * direct calls to the popup's handlers. Platform fakes replace memory size and network state where
 * a test depends on them.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Tests.Fakes;
using ZVCore;
using ZVCore.UI;
using ZVUserInterface;

namespace Chiselwork.Game.Tests.CoreUI;

public class SettingsPopupTests : IDisposable
{
    private readonly EngineHost m_host = TestHost.Create();
    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The layout is brought up to date first, so the centre is where the control stands now.
    /// </summary>
    private static Vector2 ScreenCentre(SceneObject so)
    {
        Canvas.ForceUpdateCanvases();
        return so.rectTransform!.GetScreenRect().center;
    }

    /// <summary>
    /// Press and release fall in separate frames, so the UI sees a full tap. Callers run more
    /// frames themselves when an animation has to play out.
    /// </summary>
    private void Tap(Vector2 at)
    {
        Input.Feed.Pointer(at, true);
        m_host.Frame();
        Input.Feed.Pointer(at, false);
        m_host.Frame();
    }

    /// <summary>
    /// The first two rows vary the sound switch. The third lowers the memory to 256 MB, which hides
    /// the haptics group and leaves the sound toggle as it was.
    /// </summary>
    [Theory]
    [InlineData(true, 4096, "On", true)]
    [InlineData(false, 4096, "Off", true)]
    [InlineData(true, 256, "On", false)]
    public void Opening_shows_the_switches_as_they_are(bool sfxOn, int memoryMB, string soundState, bool hapticsShown)
    {
        // Replaced before Boot, so both the framework's start and the popup see the fake memory
        // size.
        PlatformServices.SystemInfo = new FakeSystemInfo { SystemMemorySizeMB = memoryMB };
        PopupHarness.Boot();
        Orvanta.Instance.Audio!.SFXEnabled = sfxOn;
        new SceneObject("SettingsButton").AddComponent<SettingsButton>().OnPress();
        m_host.RunFrames(3);
        var popup = EngineObject.FindFirstObjectByType<PopUpSettings>()!;
        // Opening goes straight to the resting state "On" or "Off", without playing a slide.
        Assert.Equal(soundState, popup.m_soundToggle!.GetCurrentAnim());
        Assert.Equal(hapticsShown, popup.m_hapticToggleGroup!.activeSelf);
        Assert.False(popup.m_feedbackButton!.activeSelf);
        Assert.False(popup.m_privacyPolicyButton!.activeSelf);
        Assert.Equal(1, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void Tapping_the_sound_toggle_flips_the_switch_and_slides_the_knob()
    {
        PopupHarness.Boot();
        var audio = Orvanta.Instance.Audio!;
        audio.SFXEnabled = true;
        var popup = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null)!;
        m_host.RunFrames(20); // past the intro
        var knob = popup.m_soundToggle!.transform.Find("Knob")!.sceneObject.rectTransform!;
        // The side of the knob shows the state: positive x is on, negative x is off.
        Assert.True(knob.anchoredPosition.X > 0f);

        Tap(ScreenCentre(popup.m_soundToggle.sceneObject));
        Assert.False(audio.SFXEnabled);
        m_host.RunFrames(20);
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, popup.m_soundToggle.GetCurrentAnim());
        Assert.True(knob.anchoredPosition.X < 0f);

        // Calling the handler directly flips the switch back with no frame in between.
        popup.OnSoundTogglePressed();
        Assert.True(audio.SFXEnabled);
    }

    [Fact]
    public void The_haptics_toggle_flips_the_haptics_switch()
    {
        PopupHarness.Boot();
        var haptics = Orvanta.Instance.Haptics!;
        // The starting value is read and not assumed, so the test holds for either default. If it
        // was on, the toggle must slide off, and the other way round.
        bool before = haptics.GetEnabled();
        var popup = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null)!;
        m_host.RunFrames(3);
        popup.OnHapticTogglePressed();
        Assert.Equal(!before, haptics.GetEnabled());
        m_host.RunFrames(3);
        Assert.Equal(before ? PopUpSettings.ANIM_SLIDEOFF : PopUpSettings.ANIM_SLIDEON, popup.m_hapticToggle!.GetCurrentAnim());
    }

    [Fact]
    public void Feedback_without_a_connection_shows_the_information_popup()
    {
        PopupHarness.Boot();
        var popup = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null)!;
        // The same press is tried with and without a connection, so the information popup can only
        // be due to the missing network.
        PlatformServices.Network = new FakeNetworkReachability { IsInternetReachable = true };
        popup.OnEmailPressed();
        Assert.Null(EngineObject.FindFirstObjectByType<PopUpInfo>());
        PlatformServices.Network = new FakeNetworkReachability { IsInternetReachable = false };
        popup.OnEmailPressed();
        Assert.NotNull(EngineObject.FindFirstObjectByType<PopUpInfo>());
        // Settings stays open under the information popup.
        Assert.Equal(2, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void The_close_button_plays_the_outro_and_removes_the_popup()
    {
        var (bootstrap, _) = PopupHarness.Boot();
        var popup = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null)!;
        // The panel must have finished its intro, or the button's centre would still be moving.
        m_host.RunFrames(20);
        Tap(ScreenCentre(popup.transform.Find("Panel/CloseButton")!.sceneObject));
        var negative = bootstrap.AudioManager!.AudioSoundList!.ButtonNegative;
        // Read right after the tap, before the outro runs, so the clip on the effects channel is
        // the one the button set.
        Assert.Same(negative.audioClip, bootstrap.AudioManager.GetAudioSourceForChannel(ZVAudio.AudioManager.CHANNEL_SFX)!.clip);
        m_host.RunFrames(20);
        Assert.False(popup.IsAlive);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    /// <summary>
    /// The rows start from unequal and equal switches, so a handler that flips both, or copies one
    /// to the other, is caught.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_music_switch_flips_only_the_music_and_the_sound_switch_only_the_effects(bool musicOn, bool sfxOn)
    {
        PopupHarness.Boot();
        var audio = Orvanta.Instance.Audio!;
        audio.MusicEnabled = musicOn;
        audio.SFXEnabled = sfxOn;
        var popup = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null)!;
        m_host.RunFrames(20);
        Assert.Equal(musicOn ? PopUpSettings.ANIM_ON : PopUpSettings.ANIM_OFF, popup.m_musicToggle!.GetCurrentAnim());

        // For the row (true, false), this tap leaves music off and effects off; the tap on the
        // sound toggle below then leaves music off and effects on.
        Tap(ScreenCentre(popup.m_musicToggle.sceneObject));
        Assert.Equal(!musicOn, audio.MusicEnabled);
        Assert.Equal(sfxOn, audio.SFXEnabled);
        m_host.RunFrames(20);
        Assert.Equal(musicOn ? PopUpSettings.ANIM_SLIDEOFF : PopUpSettings.ANIM_SLIDEON, popup.m_musicToggle.GetCurrentAnim());

        Tap(ScreenCentre(popup.m_soundToggle!.sceneObject));
        Assert.Equal(!musicOn, audio.MusicEnabled);
        Assert.Equal(!sfxOn, audio.SFXEnabled);
    }

    [Fact]
    public void Each_switch_is_labelled_by_what_it_does()
    {
        PopupHarness.Boot();
        var popup = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PREFAB_NAME, null)!;
        // The caption is a sibling of the toggle, so the search goes up to the parent and down
        // again.
        string Caption(UIAnimator toggle) => toggle.transform.parent!.Find("Caption")!.sceneObject.GetComponent<Text>()!.text;
        Assert.Equal("Sound effects", Caption(popup.m_soundToggle!));
        Assert.Equal("Music", Caption(popup.m_musicToggle!));
        Assert.Equal("Screen shake", Caption(popup.m_hapticToggle!));
    }
}

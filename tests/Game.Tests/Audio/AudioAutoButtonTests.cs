/*
 * Checks that an AudioAutoButton in the scene makes pressed buttons click through the SFX channel,
 * unless the button carries the opt-out tag or effects are switched off. The test feeds pointer
 * input, runs a frame so it is handled, and then looks at whether the channel's source is playing.
 */
using System.Numerics;
using Chiselwork.Engine;
using ZVAudio;
using static Chiselwork.Game.Tests.Audio.AudioServiceKit;

namespace Chiselwork.Game.Tests.Audio;

public class AudioAutoButtonTests
{
    [Theory]
    [InlineData("a plain button clicks", "Untagged", true, true)]
    [InlineData("a tagged button stays quiet", AudioAutoButton.TAG_DONT_TRIGGER, true, false)]
    [InlineData("no click with effects off", "Untagged", false, false)]
    public void Pressing_a_control_clicks_unless_tagged_or_switched_off(string _, string tag, bool sfxOn, bool expectClick)
    {
        using var host = TestHost.Create();
        var audio = Boot();
        audio.SFXEnabled = sfxOn;
        new SceneObject("AudioAutoButton").AddComponent<AudioAutoButton>();

        var canvasObject = new SceneObject("Canvas", null, ui: true);
        canvasObject.AddComponent<Canvas>();
        var buttonObject = new SceneObject("Button", canvasObject.transform, ui: true) { tag = tag };
        var rt = buttonObject.rectTransform!;
        // Anchors and pivot at the lower-left corner make the button cover (0, 0) to (100, 100),
        // so (50, 50) hits it and (400, 800) misses.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(100, 100);
        buttonObject.AddComponent<Image>();
        buttonObject.AddComponent<Button>();
        host.Frame();

        var clickSource = audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!;
        Input.Feed.Pointer(new Vector2(50, 50), true);
        host.Frame();
        Assert.Equal(expectClick, clickSource.isPlaying);

        // A press on nothing clears the selection and makes no click.
        clickSource.Stop();
        // The release gets a frame of its own; without it the pointer would only move while held,
        // and there would be no second press.
        Input.Feed.Pointer(new Vector2(50, 50), false);
        host.Frame();
        Input.Feed.Pointer(new Vector2(400, 800), true);
        host.Frame();
        Assert.False(clickSource.isPlaying);
    }
}

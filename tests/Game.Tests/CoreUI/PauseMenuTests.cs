/*
 * Drives pausing the way a player does, with key presses and taps on named buttons sent through a
 * PlayRig that each test creates and disposes. The results are read from global state:
 * Application.isPaused, Time.timeScale, the music source and the popup count. StartLevel leaves
 * the finger down, so the tests that tap buttons during a level call Release first.
 */
using System.Numerics;
using Chiselwork.Engine;
using Chiselwork.Game.Tests.Gameplay;
using ZVAudio;
using ZVCore;
using ZVCore.UI;
using ZVUserInterface;

namespace Chiselwork.Game.Tests.CoreUI;

/// <summary>The back key and the pause menu in the real first scene.</summary>
public class PauseMenuTests
{
    /// <summary>
    /// The key is held for one whole frame, so the press and the release are seen in separate
    /// frames.
    /// </summary>
    private static void PressEscape(PlayRig rig)
    {
        Input.Feed.Key(KeyCode.Escape, true);
        rig.Host.Frame();
        Input.Feed.Key(KeyCode.Escape, false);
        rig.Host.RunFrames(30); // past the popups' intro or outro
    }

    /// <summary>
    /// Finds the button by its object name at the moment of the call, so the popup that holds it
    /// must already be open. A missing button throws here. The 30 frames let the resulting popup
    /// change finish.
    /// </summary>
    private static void Press(PlayRig rig, string button)
    {
        var at = SceneObject.Find(button)!.rectTransform!.GetScreenRect().center;
        rig.Tap(at);
        rig.Host.RunFrames(30);
    }

    [Fact]
    public void Escape_in_play_pauses_and_escape_again_resumes_where_play_stood()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        var chisel = rig.Player.m_chisel!.transform;
        var music = Bootstrap.Instance!.AudioManager!.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!;
        Assert.True(music.isPlaying);

        PressEscape(rig);
        Assert.NotNull(EngineObject.FindFirstObjectByType<PopUpPause>());
        Assert.True(Application.isPaused);
        Assert.Equal(0f, Time.timeScale);
        // Pausing must reach the music as well as the clock, as a time scale of 0 alone does not
        // show that the source stopped.
        Assert.True(music.isPaused);
        // The finger is still down: while paused the chisel does not follow it.
        var before = chisel.position;
        rig.Drag(rig.Pointer + new Vector2(80f, 60f), 10);
        // Exact equality: not even a small drift is allowed while paused.
        Assert.Equal(before, chisel.position);

        PressEscape(rig);
        Assert.Null(EngineObject.FindFirstObjectByType<PopUpPause>());
        Assert.False(Application.isPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(music.isPlaying);
        // Play goes on from where the tool stood, not with a jump to the moved pointer.
        rig.Drag(rig.Pointer + new Vector2(10f, 0f));
        // The pointer moved by (80, 60) during the pause and by (10, 0) after it. Staying within
        // 0.5 of the old place shows that the paused part was dropped and only the last small move
        // counted.
        Assert.True(Vector3.Distance(before, chisel.position) < 0.5f);
    }

    [Fact]
    public void Settings_from_the_pause_menu_stays_paused_and_back_returns_to_the_menu()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Release();
        PressEscape(rig);
        Press(rig, "SettingsButton");
        Assert.NotNull(EngineObject.FindFirstObjectByType<PopUpSettings>());
        Assert.Null(EngineObject.FindFirstObjectByType<PopUpPause>());
        // Settings takes the place of the pause menu and does not stack on it, so the count stays
        // 1 while the game remains paused.
        Assert.Equal(1, PopUpBase.NumPopupsActive());
        Assert.True(Application.isPaused);

        // Escape here goes one step back to the pause menu; only leaving that menu resumes the
        // game.
        PressEscape(rig);
        Assert.Null(EngineObject.FindFirstObjectByType<PopUpSettings>());
        Assert.NotNull(EngineObject.FindFirstObjectByType<PopUpPause>());
        Assert.True(Application.isPaused);

        Press(rig, "ResumeButton");
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.False(Application.isPaused);
    }

    [Fact]
    public void Escape_closes_an_open_popup_before_it_pauses_anything()
    {
        using var rig = new PlayRig();
        // No level is started, so the rig is still on the start screen and Escape has only the
        // popup to act on.
        rig.Host.RunFrames(2);
        Press(rig, "Settings");
        Assert.NotNull(EngineObject.FindFirstObjectByType<PopUpSettings>());
        PressEscape(rig);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.False(Application.isPaused);
        Assert.IsType<StartScreen>(rig.Current);
    }

    [Theory]
    [InlineData("QuitButton", false)]
    [InlineData("QuitButton", true)]
    public void Quit_in_the_pause_menu_and_in_the_settings_popup_asks_the_program_to_end(string button, bool fromSettings)
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Release();
        PressEscape(rig);
        // The pause menu is gone once settings is open, so in this case the button found by name
        // is the one in the settings popup.
        if (fromSettings) Press(rig, "SettingsButton");
        // Checked before the tap, so the request can only come from the button and not from
        // opening the menus.
        Assert.False(Application.quitRequested);
        Press(rig, button);
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Coming_back_from_the_background_keeps_a_game_the_player_paused()
    {
        using var rig = new PlayRig();
        rig.StartLevel();
        rig.Release();
        PressEscape(rig);
        // Going to the background and back must not clear a pause that the player asked for.
        rig.Host.Pause(true);
        rig.Host.Pause(false);
        Assert.True(Application.isPaused);
        Assert.NotNull(EngineObject.FindFirstObjectByType<PopUpPause>());
    }
}

using System.IO;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVCore;
using ZVCore.UI;
using ZVUserInterface;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit;

/// <summary>The showcases run on their own values: a player's save in the same data folder is left byte for byte.</summary>
public class ShowcaseStoreTests : IDisposable
{
    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "chiselwork-showcasestore-" + Guid.NewGuid().ToString("N"));
    private string SettingsFile => Path.Combine(m_dataDir, "settings.json");

    public void Dispose()
    {
        try { Directory.Delete(m_dataDir, recursive: true); } catch (IOException) { }
    }

    // A player's real save: the first scene played for a moment and quit.
    private byte[] PlayersSave()
    {
        using (var game = TestHost.Create(dataPath: m_dataDir))
        {
            GameContent.Register();
            SceneManager.LoadScene(GameContent.SceneName);
            game.RunFrames(10);
            game.Quit();
        }
        return File.ReadAllBytes(SettingsFile);
    }

    // Runs a showcase on the same data folder as the program does: play, a pause and a resume, quit, save.
    private void RunShowcase(string scene, Action<EngineHost> play, Action check)
    {
        using var host = TestHost.Create(dataPath: m_dataDir);
        GameContent.Register();
        SceneManager.LoadScene(scene);
        play(host);
        host.Pause(true);
        host.Pause(false);
        host.RunSeconds(1f);
        host.Quit();
        Assert.True(SettingsStore.Save());
        check();
    }

    [Fact]
    public void Running_the_kit_showcase_leaves_the_players_settings_file_as_it_was()
    {
        byte[] before = PlayersSave();
        RunShowcase(KitShowcaseScene.SceneName, kit =>
        {
            kit.RunSeconds(3f);
            // Over to the economy page, and buy an upgrade there.
            var tabs = new List<Button>();
            EngineObject.FindObjectsByType(tabs);
            tabs.Find(b => b.name == "Page tab")!.onClick.Invoke();
            kit.Frame();
            SimpleBank.Instance.AddMoney(10_000);
            EngineObject.FindFirstObjectByType<UpgradeButton>()!.OnPressed();
            kit.RunSeconds(1f);
        }, () =>
        {
            // The showcase's values went into its own store.
            Assert.True(SettingsStore.HasKey(ResourcesManager.PREFS_RESOURCE + ShowcaseEconomyDriver.GEMS));
            Assert.True(SettingsStore.HasKey("BUCKET_GAMEPLAYSUBMODULE"));
        });
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
    }

    [Fact]
    public void Toggling_the_sound_in_the_popup_showcase_leaves_the_players_settings_file_as_it_was()
    {
        byte[] before = PlayersSave();
        RunShowcase(PopupShowcaseScene.SceneName, popups =>
        {
            popups.RunSeconds(0.5f);
            EngineObject.FindFirstObjectByType<PopUpSettings>()!.OnSoundTogglePressed();
            popups.Frame();
            Assert.False(Orvanta.Instance.Audio!.SFXEnabled);
        }, () => Assert.True(SettingsStore.HasKey("Audio")));
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
    }
}

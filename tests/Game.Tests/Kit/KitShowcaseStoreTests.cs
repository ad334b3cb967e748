using System.IO;
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVGameplay;

namespace Chiselwork.Game.Tests.Kit;

/// <summary>The kit showcase runs on its own values: a player's save in the same data folder is left byte for byte.</summary>
public class KitShowcaseStoreTests : IDisposable
{
    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "chiselwork-kitstore-" + Guid.NewGuid().ToString("N"));
    private string SettingsFile => Path.Combine(m_dataDir, "settings.json");

    public void Dispose()
    {
        try { Directory.Delete(m_dataDir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Running_the_showcase_leaves_the_players_settings_file_as_it_was()
    {
        using (var game = TestHost.Create(dataPath: m_dataDir))
        {
            GameContent.Register();
            SceneManager.LoadScene(GameContent.FirstScene);
            game.RunFrames(10);
            game.Quit();
        }
        byte[] before = File.ReadAllBytes(SettingsFile);

        using (var kit = TestHost.Create(dataPath: m_dataDir))
        {
            GameContent.Register();
            SceneManager.LoadScene(KitShowcaseScene.NAME);
            kit.RunSeconds(3f);
            // Over to the economy page, and buy an upgrade there.
            var tabs = new List<Button>();
            EngineObject.FindObjectsByType(tabs);
            tabs.Find(b => b.name == "Page tab")!.onClick.Invoke();
            kit.Frame();
            SimpleBank.Instance.AddMoney(10_000);
            EngineObject.FindFirstObjectByType<UpgradeButton>()!.OnPressed();
            kit.RunSeconds(1f);
            kit.Pause(true);
            kit.Pause(false);
            kit.RunSeconds(1f);
            kit.Quit();
            Assert.True(SettingsStore.Save());

            // The showcase's values went into its own store.
            Assert.True(SettingsStore.HasKey(ResourcesManager.PREFS_RESOURCE + ShowcaseEconomyDriver.GEMS));
            Assert.True(SettingsStore.HasKey("BUCKET_GAMEPLAYSUBMODULE"));
        }

        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
    }
}

using ZVCore;
using ZVCore.UI;
using ZVUserInterface;

namespace Chiselwork.Game.Content;

// Shows the framework's popups for a developer: the settings popup opens at once with its sliding
// toggles, and after a second the information popup opens over it. It is not part of the game's
// flow. Start it with --scene popups.
public static class PopupShowcaseScene
{
    public const string SceneName = "popups";

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    private static void Build()
    {
        // Before anything reads or writes a saved value: toggling the switches here leaves the player's own alone.
        ShowcaseSettings.UseOwnStore("Popup");

        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>().backgroundColor = new Color(0.96f, 0.85f, 0.66f);

        var canvas = ScreenTemplates.RootCanvas();
        var bootstrap = FrameworkScene.Build();
        PopupTemplates.Wire(bootstrap.m_coreUIInterface!, canvas);
        var opener = new SceneObject("PopupOpener");
        opener.SetActive(false);
        opener.AddComponent<Opener>();
        bootstrap.m_sceneExecutionOrder = new SceneObject?[] { opener };
        bootstrap.sceneObject.SetActive(true);
    }

    private sealed class Opener : ZVCore.Utils.BaseBehaviour
    {
        protected override void Start()
        {
            new SceneObject("SettingsButton").AddComponent<SettingsButton>().OnPress();
            StartRoutine(OpenInfo());
        }

        private static IEnumerator OpenInfo()
        {
            yield return Wait.Seconds(1f);
            Zorvex.ShowPopUpInfo(null, null);
        }
    }
}

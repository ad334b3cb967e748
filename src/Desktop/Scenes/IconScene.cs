using Chiselwork.Desktop.Platform;
using Chiselwork.Game.Content;

namespace Chiselwork.Desktop.Scenes;

// The application's icon: paints it at every size the program installs, writes each picture into
// the data folder (the published folder takes its icons from a run of this scene), and shows them
// side by side on a plain background, unscaled. Start it with --scene icon.
public static class IconScene
{
    public const string SceneName = "DesktopIcon";

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    private static void Build()
    {
        var written = AppIcon.WriteInto(Application.persistentDataPath);
        if (written.Count == AppIcon.Sizes.Length) Log.Info($"Icons written: {string.Join(", ", written)}");
        else Log.Error($"Only {written.Count} of {AppIcon.Sizes.Length} icons could be written into '{Application.persistentDataPath}'");

        var camObj = new SceneObject("Camera") { tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>().backgroundColor = new Color(0.2f, 0.2f, 0.22f);

        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        float x = 40f;
        foreach (int size in AppIcon.Sizes)
        {
            var picture = new SceneObject($"Icon{size}", canvas.transform, ui: true);
            var rt = picture.rectTransform!;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 0.5f);
            rt.anchoredPosition = new Vector2(x, 0f);
            rt.sizeDelta = new Vector2(size, size);
            picture.AddComponent<Image>().sprite = ArtLibrary.Sprite(StatuePortrait.Icon(size));
            x += size + 40f;
        }
    }
}

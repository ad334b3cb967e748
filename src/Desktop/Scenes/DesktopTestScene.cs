namespace Chiselwork.Desktop.Scenes;

// Shows each thing the program draws and plays: lit shapes, a canvas with text, an image and a button, a sound.
public static class DesktopTestScene
{
    public const string Name = "DesktopTest";

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
    }

    private static void Build()
    {
        new SceneObject("Life").AddComponent<LifeProbe>();
    }
}

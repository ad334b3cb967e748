using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Error is not null)
        {
            Console.Error.WriteLine(parsed.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        using var host = new EngineHost(new EngineHostOptions { DataPath = options.DataDir, Seed = options.Seed });
        GameContent.Register();
        SceneManager.LoadScene(GameContent.FirstScene);
        int frames = options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames && !Application.quitRequested; i++) host.Frame(EngineHost.DefaultDelta);
        host.Quit();
        return 0;
    }
}

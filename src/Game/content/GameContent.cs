using Chiselwork.Engine;

namespace Chiselwork.Game.Content;

/// <summary>Registers the game's scenes and templates with the engine.</summary>
public static class GameContent
{
    /// <summary>Name of the first scene the program loads.</summary>
    public const string FirstScene = "Main";

    /// <summary>Registers every scene builder and template; safe to call once per engine host.</summary>
    public static void Register()
    {
        SceneManager.Register(FirstScene, _ => { });
    }
}

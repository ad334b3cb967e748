using ZVAudio.Interface;
using ZVCore;
using ZVCore.Interface;

namespace Chiselwork.Game.Content;

/// <summary>
/// The framework's part of the first scene: the start-up object with its three interface components.
/// The game's managers are added to <see cref="Bootstrap.m_sceneExecutionOrder"/> by the scene that
/// builds them.
/// </summary>
public static class FrameworkScene
{
    public const string BOOTSTRAP_OBJECT_NAME = "Bootstrap";

    /// <summary>
    /// Builds the start-up object inactive, so that the caller can fill the execution order first;
    /// activating it runs start-up.
    /// </summary>
    public static Bootstrap Build()
    {
        var root = new SceneObject(BOOTSTRAP_OBJECT_NAME);
        root.SetActive(false);
        var bootstrap = root.AddComponent<Bootstrap>();
        bootstrap.m_saveDataInterface = root.AddComponent<ProjectSaveDataInterface>();
        bootstrap.m_coreUIInterface = root.AddComponent<CoreUIInterface>();
        bootstrap.m_audioInterface = root.AddComponent<AudioInterface>();
        AudioContent.Configure(bootstrap.m_audioInterface);
        bootstrap.m_sceneExecutionOrder = Array.Empty<SceneObject?>();
        return bootstrap;
    }
}

namespace ZVGameplay;

/// <summary>Loads, reloads, checks and unloads engine scenes by name.</summary>
public static class SceneHelper
{
    /// <summary>Loads the active scene again, replacing the loaded scenes.</summary>
    public static void ReloadScene() => SceneManager.ReloadActiveScene();

    /// <summary>Loads a scene that is part of the build; false (and nothing changes) for an unknown name.</summary>
    public static bool LoadSceneByName(string m_name, LoadSceneMode mode)
    {
        if (!IsSceneValid(m_name)) return false;
        SceneManager.LoadScene(m_name, mode);
        return true;
    }

    /// <summary>True when a scene of that name can be loaded.</summary>
    public static bool IsSceneValid(string m_name) => !string.IsNullOrEmpty(m_name) && SceneManager.IsRegistered(m_name);

    /// <summary>Starts unloading a loaded scene; false when no loaded scene has that name.</summary>
    public static bool UnloadScene(string m_name)
    {
        if (string.IsNullOrEmpty(m_name) || SceneManager.GetSceneByName(m_name) is null) return false;
        SceneManager.UnloadScene(m_name);
        return true;
    }
}

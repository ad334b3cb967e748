using ZVCore.Utils;

namespace ZVGameplay;

/// <summary>An empty service kept for scenes that place it.</summary>
public class ScenarioManager : SceneSingleton<ScenarioManager>
{
    protected override void Init() { }
}

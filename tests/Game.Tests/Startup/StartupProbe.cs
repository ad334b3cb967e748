using ZVCore;
using ZVCore.Utils;

namespace Chiselwork.Game.Tests.Startup;

/// <summary>A game object of the execution order: records what start-up had done when it woke.</summary>
public sealed class StartupProbe : BaseBehaviour
{
    public static readonly List<string> Woken = new();
    public bool SawCore, SawAudio, SawHaptics;
    public int BootCountSeen = -1;
    public int LevelSeen = -1;

    protected override void Awake()
    {
        Woken.Add(name);
        var facade = Orvanta.Instance;
        SawCore = facade.Core is not null;
        SawAudio = facade.Audio is not null;
        SawHaptics = facade.Haptics is not null && facade.Haptics.GetEnabled();
        BootCountSeen = facade.Core?.GetUseStats()?.GetNumberOfBoots() ?? -1;
        LevelSeen = Zorvex.GetInt("progress_manager_level", -1);
    }
}

using System.Threading;
using ZVCore.Events;
using ZVCore.Utils;

namespace ZVCore;

/// <summary>
/// Puts the framework's static state (facade, start-up instance, static events, clock, platform
/// services) back to its first state in every new engine host. Classes with such state register
/// from their static constructors, so the reset is in place before any host can see changed state.
/// </summary>
public static class FrameworkStatics
{
    private static int s_registered;

    /// <summary>Registers the reset with the engine host once per process.</summary>
    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        EngineHost.RegisterStaticReset(ResetAll);
    }

    private static void ResetAll()
    {
        Bootstrap.ResetStatics();
        Orvanta.ResetStatics();
        CoreEvents.ResetApplicationEvents();
        CoreEvents.ResetPopupEvents();
        UIEvents.ResetStatics();
        ZVCore.UI.PopUpBase.ResetStatics();
        DebugLogger.ResetStatics();
        TimeUtils.SetClock(null);
        HapticsBase.ResetStatics();
        PlatformServices.ResetToDesktop();
    }
}

/*
 * Calls the Zorvex facade on a host where the audio and haptics services were not registered. The
 * table-driven test runs each call alone and checks that it neither throws nor leaves a value
 * behind; the second runs several in a row and counts the warnings.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Tests.Audio;
using ZVCore;
using ZVHaptics.Haptics;

namespace Chiselwork.Game.Tests.Startup;

// Before start-up has registered the services, the facade's calls that tolerate their absence do nothing.
public class FacadeBeforeStartupTests : IDisposable
{
    private readonly EngineHost m_host = TestHost.Create();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The calls are lambdas, so their clips are built only when a test runs them, with its host
    /// already alive. The PlaySFX callback throws if invoked, so a completion reported for a sound
    /// that never played would fail the test.
    /// </summary>
    public static TheoryData<string, Action> Calls => new()
    {
        { "PlayOneShotSFX", () => Zorvex.PlayOneShotSFX(AudioServiceKit.Level(0.2f, 1f)) },
        { "PlayOneShotSFX with no clip", () => Zorvex.PlayOneShotSFX(null, 0.5f, 3, 1.2f) },
        { "PlaySFX", () => Zorvex.PlaySFX(AudioServiceKit.Level(0.2f, 1f), callback: () => throw new InvalidOperationException("nothing played")) },
        { "StopSFX", () => Zorvex.StopSFX() },
        { "PlayMusic", () => Zorvex.PlayMusic(AudioServiceKit.Level(0.2f, 1f)) },
        { "TriggerHaptics", () => Zorvex.TriggerHaptics(HapticsManager.HapticType.HEAVY) },
        { "SetInt", () => Zorvex.SetInt("progress_manager_level", 4) },
        { "Save", () => Zorvex.Save() },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_made_before_its_service_exists_does_nothing(string name, Action call)
    {
        Assert.Null(Orvanta.Instance.Audio);
        Assert.Null(Orvanta.Instance.Haptics);
        var error = Record.Exception(call);
        Assert.True(error is null, $"{name} threw {error}");
        // Matters most for the SetInt row: a stored 4 would show up here in place of the default.
        Assert.Equal(7, Zorvex.GetInt("progress_manager_level", 7));
    }

    /// <summary>
    /// Six calls give two warnings, one per missing service. Each names the first call that met the
    /// gap, so PlaySFX, StopSFX and PlayOneShotSFX stay quiet after PlayMusic has been reported.
    /// </summary>
    [Fact]
    public void Sound_and_haptics_calls_without_their_service_are_logged_once_each()
    {
        var log = TestHost.CaptureLog();
        Zorvex.PlayMusic(AudioServiceKit.Level(0.2f, 1f));
        Zorvex.PlaySFX(AudioServiceKit.Level(0.2f, 1f));
        Zorvex.StopSFX();
        Zorvex.TriggerHaptics(HapticsManager.HapticType.LIGHT);
        Zorvex.TriggerHaptics(HapticsManager.HapticType.LIGHT);
        Zorvex.PlayOneShotSFX(AudioServiceKit.Level(0.2f, 1f));
        var warnings = log.Where(l => l.level == LogLevel.Warning).Select(l => l.text).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Zorvex.PlayMusic: there is no audio service yet", warnings[0]);
        Assert.Contains("Zorvex.TriggerHaptics: there is no haptics service yet", warnings[1]);
    }
}

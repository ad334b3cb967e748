using Chiselwork.Engine;
using Chiselwork.Game.Tests.Audio;
using ZVCore;

namespace Chiselwork.Game.Tests.Startup;

// Before start-up has registered the services, the facade's calls that tolerate their absence do nothing.
public class FacadeBeforeStartupTests : IDisposable
{
    private readonly EngineHost m_host = TestHost.Create();

    public void Dispose() => m_host.Dispose();

    public static TheoryData<string, Action> Calls => new()
    {
        { "PlayOneShotSFX", () => Zorvex.PlayOneShotSFX(AudioServiceKit.Level(0.2f, 1f)) },
        { "PlayOneShotSFX with no clip", () => Zorvex.PlayOneShotSFX(null, 0.5f, 3, 1.2f) },
        { "SetInt", () => Zorvex.SetInt("progress_manager_level", 4) },
        { "Save", () => Zorvex.Save() },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_made_before_its_service_exists_does_nothing(string name, Action call)
    {
        Assert.Null(Orvanta.Instance.Audio);
        var error = Record.Exception(call);
        Assert.True(error is null, $"{name} threw {error}");
        Assert.Equal(7, Zorvex.GetInt("progress_manager_level", 7));
    }
}

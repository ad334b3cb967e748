/*
 * Pins down how the GameplayEvents subscriptions behave: call order, double entries, removal, and
 * changes made during a raise. Handlers write their names to m_calls, which is compared as a
 * whole, so order and number both count. The lists are static and a new host empties them. xUnit
 * makes a new instance of the class for each test, so each begins with its own host and an empty
 * m_calls.
 */
using Chiselwork.Engine;

namespace Chiselwork.Game.Tests.Gameplay;

public class GameplayEventsTests : IDisposable
{
    private readonly EngineHost m_host = TestHost.Create();
    private readonly List<string> m_calls = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Delegates are equal when target and method are equal, so the Handle methods of two listeners
    /// are different entries although they run the same code.
    /// </summary>
    private sealed class Listener(List<string> calls, string name)
    {
        public void Handle() => calls.Add(name);
    }

    [Fact]
    public void Raising_with_no_subscribers_does_nothing()
    {
        // There is nothing to compare afterwards: the test passes if no call throws on an empty
        // list.
        GameplayEvents.SendGameOverEvent();
        GameplayEvents.SendDummyEvent();
        GameplayEvents.SendRestartGameEvent();
    }

    [Fact]
    public void A_handler_subscribed_twice_runs_twice_and_unsubscribing_removes_the_later_entry()
    {
        var a = new Listener(m_calls, "a");
        var b = new Listener(m_calls, "b");
        GameplayEvents.GameStarted += a.Handle;
        GameplayEvents.GameStarted += b.Handle;
        GameplayEvents.GameStarted += a.Handle;
        GameplayEvents.SendGameStartedEvent();
        Assert.Equal(new[] { "a", "b", "a" }, m_calls);

        m_calls.Clear();
        // A handler built anew for the same target and method matches the subscription.
        GameplayEvents.GameStarted -= new GameplayEvents.BasicDelegate(a.Handle);
        GameplayEvents.SendGameStartedEvent();
        // Removal takes the last match, so a, b, a becomes a, b. Taking the first would have left
        // b, a.
        Assert.Equal(new[] { "a", "b" }, m_calls);
    }

    [Fact]
    public void Changes_made_during_a_raise_count_from_the_next_raise()
    {
        var late = new Listener(m_calls, "late");
        var first = new Listener(m_calls, "first");
        // Declared before it is assigned, so that the lambda can name itself when it unsubscribes.
        GameplayEvents.BasicDelegate? adder = null;
        adder = () =>
        {
            m_calls.Add("adder");
            GameplayEvents.LevelComplete -= adder;
            GameplayEvents.LevelComplete += late.Handle;
        };
        GameplayEvents.LevelComplete += first.Handle;
        GameplayEvents.LevelComplete += adder;
        // The raise works on the list as it was at the start: late, added while it runs, is not
        // called yet.
        GameplayEvents.SendLevelCompleteEvent();
        Assert.Equal(new[] { "first", "adder" }, m_calls);

        m_calls.Clear();
        GameplayEvents.SendLevelCompleteEvent();
        Assert.Equal(new[] { "first", "late" }, m_calls);
    }

    [Fact]
    public void Unsubscribing_what_was_never_subscribed_changes_nothing()
    {
        var a = new Listener(m_calls, "a");
        GameplayEvents.PolishStageStarted += a.Handle;
        // Same method but another target, so nothing matches and the entry for a stays.
        GameplayEvents.PolishStageStarted -= new Listener(m_calls, "other").Handle;
        GameplayEvents.SendPolishStageStarted();
        Assert.Equal(new[] { "a" }, m_calls);
    }

    [Fact]
    public void A_player_controller_destroyed_and_made_again_hears_each_event_once()
    {
        var first = new SceneObject("Player").AddComponent<PlayerController>();
        EngineObject.DestroyNow(first.sceneObject);
        var second = new SceneObject("Player").AddComponent<PlayerController>();
        // Set by hand, so that the false checked below can only come from the LevelComplete event.
        second.m_canUpdate = true;
        int raised = 0;
        GameplayEvents.LevelComplete += () => raised++;
        GameplayEvents.SendLevelCompleteEvent();
        Assert.Equal(1, raised);
        Assert.False(second.m_canUpdate);
        // The destroyed controller was removed from every list: a raise does not reach it.
        GameplayEvents.SendHammerStageStarted();
        GameplayEvents.SendPolishStageStarted();
        // The live controller must still follow the events after the other one was removed.
        Assert.Equal(PlayerControllerStage.POLISHING, second.Stage);
    }

    [Fact]
    public void Every_new_host_starts_with_empty_lists()
    {
        // Subscribed under the host of this test class. The second host, made while the first is
        // still there, must begin without it.
        GameplayEvents.GameStarted += new Listener(m_calls, "stale").Handle;
        using (TestHost.Create())
        {
            GameplayEvents.SendGameStartedEvent();
            Assert.Empty(m_calls);
        }
    }
}

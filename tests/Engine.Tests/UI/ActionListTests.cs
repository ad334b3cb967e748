/*
 * Exercises ActionList, which holds entries that name a method on a target component, plus
 * listeners added from code. Invoke looks the named methods up on first use, calls the entries in
 * the order they were added, then the listeners. The small behaviours nested here act as targets
 * and record what reached them, so the tests can compare order, errors and counts. A host runs for
 * the whole of each test.
 */
namespace Chiselwork.Engine.Tests.UI;

public class ActionListTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });
    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> calls = new();
        public void Ping() => calls.Add("ping");
        /// <summary>
        /// Private on purpose: entries find methods by name whatever their visibility.
        /// </summary>
        private void Hidden() => calls.Add("hidden");
        public void Count(int n) => calls.Add($"count {n}");
        public void Say(string s) => calls.Add(s);
        public void Boom() => throw new InvalidOperationException("boom");
    }

    private sealed class Holder : Behaviour
    {
        /// <summary>
        /// A list held in a component's field is copied with the component when its object is
        /// cloned.
        /// </summary>
        public ActionList onDone = new();
    }

    [Fact]
    public void Entries_fire_in_order_then_listeners_and_a_throwing_one_does_not_stop_the_rest()
    {
        var so = new SceneObject("o");
        var rec = so.AddComponent<Recorder>();
        var list = new ActionList();
        list.Add(rec, "Ping");
        // Placed second, so everything after it shows that the exception was caught and logged for
        // that entry alone.
        list.Add(rec, "Boom");
        list.Add(rec, "Hidden");
        list.Add(rec, "Count", 3);
        list.Add(rec, "Say", "hello");
        list.AddListener(() => rec.calls.Add("listener"));
        list.Invoke();
        Assert.Equal(new[] { "ping", "hidden", "count 3", "hello", "listener" }, rec.calls);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void A_missing_method_is_reported_once_and_skipped()
    {
        var so = new SceneObject("o");
        var rec = so.AddComponent<Recorder>();
        var list = new ActionList();
        list.Add(rec, "NoSuchMethod");
        list.Add(rec, "Ping");
        list.Invoke();
        list.Invoke();
        Assert.Equal(new[] { "ping", "ping" }, rec.calls);
        // Two invocations but one error: the failed lookup is remembered, so a list fired every
        // frame would not flood the log.
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Cloning_remaps_targets_to_the_copies_and_drops_code_listeners()
    {
        var template = Template.Create("T");
        var rec = template.AddComponent<Recorder>();
        var holder = template.AddComponent<Holder>();
        holder.onDone.Add(rec, "Ping");
        int listenerCalls = 0;
        holder.onDone.AddListener(() => listenerCalls++);

        var copy = EngineObject.Instantiate(template)!;
        copy.GetComponent<Holder>()!.onDone.Invoke();
        // The entry's target was part of the cloned object, so it now points at the matching
        // component of the copy. Left as it was, the copy would ping the template's recorder.
        Assert.Equal(new[] { "ping" }, copy.GetComponent<Recorder>()!.calls);
        Assert.Empty(rec.calls);
        Assert.Equal(0, listenerCalls);
    }

    [Fact]
    public void Invoking_a_bound_list_does_not_allocate()
    {
        var so = new SceneObject("o");
        var rec = so.AddComponent<Counter>();
        var list = new ActionList();
        list.Add(rec, nameof(Counter.Hit));
        list.AddListener(rec.Hit);
        // The method lookup may allocate, so it happens before the measurement starts.
        list.Invoke(); // binds
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) list.Invoke();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Each invocation hits twice, through the entry and through the listener: (1 + 100) x 2 =
        // 202.
        Assert.Equal(202, rec.hits);
    }

    /// <summary>
    /// Only raises a number, so the target adds no allocation of its own, as a growing list of
    /// calls would.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int hits;
        public void Hit() => hits++;
    }
}

/*
 * Pins down when the engine calls each lifecycle method and in what order. Probe components write
 * their calls into the static Probe.Journal, and the tests step the host frame by frame and
 * compare the journal with an expected sequence. Because the journal is shared, the constructor
 * clears it before each test, and tests clear it again to drop setup entries. Further tests cover
 * destruction, logged errors and component search.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { LogToConsole = false });

    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Deactivates the object before adding the probe, since an active object would wake it inside
    /// AddComponent. Clearing the journal at the end also drops entries of probes made earlier, so
    /// make all probes before the calls you want to observe.
    /// </summary>
    private static Probe Make(string label, bool active = true, Transform? parent = null)
    {
        var so = new SceneObject(label, parent);
        if (!active) so.SetActive(false);
        var p = so.AddComponent<Probe>();
        p.label = label;
        Probe.Journal.Clear();
        return p;
    }

    [Fact]
    public void Created_at_scene_start_wakes_at_once_and_starts_before_first_update()
    {
        var so = new SceneObject("a");
        so.AddComponent<Probe>().label = "a";
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Probe.Journal); // label is set after AddComponent returns
        Probe.Journal.Clear();
        _host.Frame();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Instantiated_during_update_starts_on_the_next_frame()
    {
        var template = Template.Create("t");
        // A template does not wake, so the label is in place before the clone's Awake; that is why
        // the journal shows "clone.Awake" and not "p.Awake".
        template.AddComponent<Probe>().label = "clone";
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.template = template;
        _host.Frame();
        // Awake and OnEnable run inside Instantiate, but the clone gets no Start, Update or
        // LateUpdate in the frame that created it.
        Assert.Equal(new[] { "clone.Awake", "clone.OnEnable" }, Probe.Journal);
        Probe.Journal.Clear();
        _host.Frame();
        Assert.Equal(new[] { "clone.Start", "clone.Update", "clone.LateUpdate" }, Probe.Journal);
    }

    private sealed class Spawner : Behaviour
    {
        public SceneObject? template;
        private bool _done;
        protected internal override void Update()
        {
            // Without this guard the second frame would spawn another clone and add its entries to
            // the journal.
            if (_done) return;
            _done = true;
            Instantiate(template);
        }
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated_and_a_template_never_wakes()
    {
        var p = Make("late", active: false);
        var template = Template.Create("tpl");
        template.AddComponent<Probe>();
        _host.Frame();
        Assert.Empty(Probe.Journal);
        p.sceneObject.SetActive(true);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Probe.Journal);
        _host.Frame();
        Assert.Contains("late.Start", Probe.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_wake_or_start_again()
    {
        var parent = new SceneObject("parent");
        var child = Make("child", parent: parent.transform);
        _host.Frame();
        Probe.Journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "child.OnDisable" }, Probe.Journal);
        Assert.False(child.sceneObject.activeInHierarchy);
        // activeSelf is the child's own switch and stays on; only the state inherited from the
        // parent changed.
        Assert.True(child.sceneObject.activeSelf);
        _host.Frame();
        Assert.Equal(new[] { "child.OnDisable" }, Probe.Journal);
        parent.SetActive(true);
        _host.Frame();
        // OnEnable comes back, but Awake and Start do not, as they already ran before the journal
        // was cleared.
        Assert.Equal(new[] { "child.OnDisable", "child.OnEnable", "child.Update", "child.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Disabled_behaviour_is_not_updated_and_gets_start_when_first_enabled()
    {
        var so = new SceneObject("d");
        // Keeps Awake and OnEnable from running until enabled is set to false. Once the object is
        // activated, Awake runs even for the disabled probe, while OnEnable and Start wait for
        // enabled.
        so.SetActive(false);
        var p = so.AddComponent<Probe>();
        p.label = "d";
        p.enabled = false;
        so.SetActive(true);
        _host.Frame();
        Assert.Equal(new[] { "d.Awake" }, Probe.Journal);
        p.enabled = true;
        _host.Frame();
        Assert.Equal(new[] { "d.Awake", "d.OnEnable", "d.Start", "d.Update", "d.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_destroy_now_at_once()
    {
        var a = Make("a");
        var b = Make("b");
        _host.Frame();
        Probe.Journal.Clear();
        EngineObject.Destroy(a.sceneObject);
        Assert.True(a.IsAlive);
        _host.Frame();
        // The destroyed object still gets its full last frame. Update runs for both probes before
        // either LateUpdate, and teardown follows, with OnDisable before OnDestroy.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Probe.Journal);
        Assert.False(a.IsAlive);
        Assert.False(a.sceneObject.IsAlive);
        Probe.Journal.Clear();
        // The argument is the component, so only the probe goes and its scene object lives on.
        EngineObject.DestroyNow(b);
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy" }, Probe.Journal);
        Assert.True(b.sceneObject.IsAlive);
        Assert.Null(b.sceneObject.GetComponent<Probe>());
    }

    [Fact]
    public void Destroy_with_delay_waits_for_game_time()
    {
        var a = Make("a");
        EngineObject.Destroy(a.sceneObject, 0.5f);
        // A frame is 1/60 s of game time, so 0.5 s is 30 frames: still alive after 29, gone after
        // one more.
        _host.RunFrames(29);
        Assert.True(a.IsAlive);
        _host.RunFrames(1);
        Assert.False(a.IsAlive);
    }

    [Fact]
    public void An_exception_in_update_is_logged_with_the_object_name_and_the_loop_goes_on()
    {
        var bad = Make("bad");
        bad.throwInUpdate = true;
        var good = Make("good");
        var errors = new List<string>();
        Log.Logged += (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        _host.RunFrames(2);
        // Two frames give two errors, so a behaviour that throws is not switched off and is called
        // again on the next frame.
        Assert.Equal(2, errors.Count);
        Assert.Contains("'bad'", errors[0]);
        Assert.Equal(2, Probe.Journal.Count(e => e == "good.Update"));
    }

    [Fact]
    public void Missing_inputs_are_logged_and_give_none()
    {
        int before = Log.ErrorCount;
        Assert.Null(EngineObject.Instantiate((SceneObject?)null));
        Assert.Null(Resources.Load<SceneObject>("Prefabs/Nope"));
        var so = new SceneObject("gone");
        EngineObject.DestroyNow(so);
        Assert.Null(so.AddComponent<Probe>());
        // One error each for the null source, the unknown resource and adding a component to a
        // destroyed object.
        Assert.Equal(before + 3, Log.ErrorCount);
    }

    [Fact]
    public void Updates_run_in_creation_order()
    {
        Make("first"); Make("second"); Make("third");
        _host.Frame();
        // Drops the first frame's entries, which include the Start calls.
        Probe.Journal.Clear();
        _host.Frame();
        // The dot in the suffix matters: "first.LateUpdate" does not end with ".Update", so it is
        // filtered out.
        Assert.Equal(new[] { "first.Update", "second.Update", "third.Update" }, Probe.Journal.Where(j => j.EndsWith(".Update")));
    }

    [Fact]
    public void Find_first_component_searches_loaded_scenes_and_skips_inactive_unless_asked()
    {
        var hidden = Make("hidden", active: false);
        Assert.Null(EngineObject.FindFirstObjectByType<Probe>());
        Assert.Same(hidden, EngineObject.FindFirstObjectByType<Probe>(includeInactive: true));
        var kept = Make("kept");
        kept.sceneObject.KeepAcrossLoads();
        // The older inactive probe is passed over, and an object marked to survive loads is still
        // searched.
        Assert.Same(kept, EngineObject.FindFirstObjectByType<Probe>());
    }
}

/*
 * Advances the game world one frame at a time and carries behaviours from waking to destruction.
 * RunFrame fixes the order: queued starts, early systems, fixed steps, updates, routines,
 * animation, late updates, scene operations, destructions and end-of-frame system work. Waking and
 * enabling a behaviour only puts it in the lists and the start queue; RunStarts later marks it
 * started, and RunList skips it until then. Destruction is queued in the same way and carried out
 * near the end of the frame, before the update lists are compacted. Exceptions from behaviour
 * callbacks and system phases are logged, so the frame goes on.
 */
namespace Chiselwork.Engine;

/// <summary>
/// The engine's world: every live behaviour, the routines, the scenes, the systems and the clock.
/// One runtime is current at a time; <see cref="EngineHost"/> makes a fresh one.
/// </summary>
public sealed partial class Runtime
{
    /// <summary>
    /// Static entry points such as GameRandom reach their state through Current, so replacing this
    /// reference switches them all to the other runtime at once.
    /// </summary>
    private static Runtime? s_current;

    /// <summary>The current runtime (a default one is made on first use).</summary>
    public static Runtime Current => s_current ??= new Runtime();

    /// <summary>
    /// Only swaps the reference: the systems of the runtime being replaced are not shut down here.
    /// </summary>
    internal static void MakeCurrent(Runtime rt) => s_current = rt;

    internal readonly SceneSet Scenes = new();
    /// <summary>
    /// Assigned in the constructor because the scheduler needs this runtime, and a field
    /// initializer cannot use "this".
    /// </summary>
    internal readonly RoutineScheduler Routines;
    internal readonly TimeState Clock = new();
    internal readonly InputState InputState = new();
    internal readonly DisplayState DisplayState = new();
    internal readonly GameRandomState Random = new();

    /// <summary>
    /// WakeBehaviour fills these lists by traits, so a behaviour sits only in those its type has
    /// callbacks for. Destroyed entries stay until Compact at the end of the frame; code that walks
    /// a list must therefore skip null and destroyed ones.
    /// </summary>
    private readonly BehaviourList _updates = new();
    private readonly BehaviourList _fixedUpdates = new();
    private readonly BehaviourList _lateUpdates = new();
    /// <summary>
    /// Holds behaviours with at least one of the pause, focus and quit traits, so each delivery
    /// method still checks for its own trait.
    /// </summary>
    private readonly BehaviourList _appListeners = new();
    private readonly List<Behaviour> _pendingStarts = new();
    /// <summary>
    /// The behaviours being started in the current round. Callbacks add to _pendingStarts
    /// meanwhile, without changing the list that is being walked.
    /// </summary>
    private readonly List<Behaviour> _startBatch = new();
    // Sized for what play destroys in a frame, so that destroying allocates nothing.
    private readonly List<EngineObject> _destroyQueue = new(64);
    private readonly List<EngineObject> _destroyBatch = new(64);
    /// <summary>
    /// Holds clock times, not remaining delays. An object may appear more than once;
    /// RunDestructions drops entries whose object is already destroyed.
    /// </summary>
    private readonly List<(EngineObject obj, double time)> _delayedDestroys = new(64);
    private readonly List<Action> _sceneOps = new();
    /// <summary>
    /// Sorted by Order, which decides the running order within a phase. It holds the same systems
    /// as _systemsByType, so the two must change together.
    /// </summary>
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();

    internal bool InFrame { get; private set; }

    /// <summary>Number of behaviours that woke and are not yet destroyed.</summary>
    public int LiveBehaviourCount { get; private set; }

    public Runtime()
    {
        Routines = new RoutineScheduler(this);
    }

    // ---- Systems ----------------------------------------------------------------------------------

    /// <summary>The system of type <typeparamref name="T"/>, created on first use. Callers reach a system
    /// through its static <c>Current</c>, which asks here.</summary>
    internal T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        _systemsByType[typeof(T)] = sys;
        // Inserts after systems of equal Order, so ties keep their creation order. With orders 0,
        // 10, 10 present, a new 10 goes to index 3 and a new 5 to index 1.
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= sys.Order) i++;
        _systems.Insert(i, sys);
        return sys;
    }

    /// <summary>Shuts every system down and forgets it (a later GetSystem makes a fresh one).</summary>
    internal void ShutdownSystems()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            // Caught one by one, so a system that throws does not keep the later ones from
            // shutting down.
            try { _systems[i].Shutdown(); }
            catch (Exception e) { Log.Error($"{_systems[i].GetType().Name} failed to shut down: {e}"); }
        }
        _systems.Clear();
        _systemsByType.Clear();
    }

    /// <summary>The system of type <typeparamref name="T"/> if it exists.</summary>
    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- Lifecycle --------------------------------------------------------------------------------

    internal void WakeBehaviour(Behaviour b)
    {
        // The first wake registers the behaviour and runs Awake, even if it is not enabled. Later
        // calls, made when its object becomes active again, go straight to enabling.
        if (!b.Awoken)
        {
            // Set before Awake runs, so that a nested wake from inside the callback cannot
            // register the behaviour or call Awake twice.
            b.Awoken = true;
            b.Traits = BehaviourTraits.Of(b.GetType());
            if (b.Traits.Update) _updates.Add(b);
            if (b.Traits.FixedUpdate) _fixedUpdates.Add(b);
            if (b.Traits.LateUpdate) _lateUpdates.Add(b);
            if (b.Traits.Pause || b.Traits.Focus || b.Traits.Quit) _appListeners.Add(b);
            LiveBehaviourCount++;
            SafeCall(b, static x => x.Awake());
            // Awake may have destroyed the behaviour or deactivated its object. OnEnable must not
            // follow then; a later activation comes back through this method.
            if (b.IsDestroyed || !b.Owner.InternalActiveInHierarchy) return;
        }
        if (b.enabled) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.IsEnabledState || b.IsDestroyed) return;
        // Set before OnEnable, so a nested call returns early and a disable from within the
        // callback is seen as a real change.
        b.IsEnabledState = true;
        // Start runs once in a behaviour's life, and StartQueued keeps it from being queued twice
        // when it is disabled and enabled again before RunStarts.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStarts.Add(b);
        }
        SafeCall(b, static x => x.OnEnable());
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.IsEnabledState) return;
        b.IsEnabledState = false;
        SafeCall(b, static x => x.OnDisable());
    }

    /// <summary>
    /// Does not call OnDisable itself: SceneObject disables its active behaviours before it calls
    /// this.
    /// </summary>
    internal void DestroyBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        Routines.StopAll(b);
        // A behaviour that never woke was not counted or listed, so it gets no OnDestroy and must
        // not lower the live count.
        if (b.Awoken)
        {
            SafeCall(b, static x => x.OnDestroy());
            LiveBehaviourCount--;
            _updates.MarkRemoved(); _fixedUpdates.MarkRemoved(); _lateUpdates.MarkRemoved(); _appListeners.MarkRemoved();
        }
        b.IsDestroyed = true;
    }

    /// <summary>Runs a callback, logging (not propagating) what it throws, with the object's name.</summary>
    internal void SafeCall(Behaviour b, Action<Behaviour> call)
    {
        // Read once, so that a callback which sets or clears Profiler cannot pair a default mark
        // with a live profiler.
        var p = Profiler;
        var mark = p is null ? default : FrameProfiler.Mark.Now();
        try { call(b); }
        catch (Exception e) { ReportException(b, e); }
        p?.Since(mark, "callback", b.GetType());
    }

    internal static void ReportException(Component c, Exception e)
    {
        string objName = c.Owner?.name ?? "?";
        Log.Error($"{c.GetType().Name} on '{objName}' threw: {e}");
    }

    // ---- Destruction --------------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // DestroyQueued stays false while the delay runs, so an immediate destroy of the same
            // object is still accepted.
            _delayedDestroys.Add((obj, Clock.Time + delay));
            return;
        }
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void QueueSceneOp(Action op) => _sceneOps.Add(op);

    private void RunDestructions()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited. The list is
        // scanned once a frame, so a delayed destroy requested by a callback below waits for a
        // later frame at the earliest.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroys[i];
            if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            // The tolerance absorbs rounding in the summed clock. An object due at 2.5 goes when
            // the clock reads 2.4999995 instead of lasting another frame.
            if (Clock.Time + 1e-6 >= at)
            {
                _delayedDestroys.RemoveAt(i);
                QueueDestroy(obj, 0f);
            }
        }
        // Destroying may queue more destructions (OnDestroy callbacks): loop until quiet.
        int guard = 0;
        // At most 16 rounds, so callbacks that keep queueing destructions cannot hang the frame;
        // what is left stays queued for the next one.
        while (_destroyQueue.Count > 0 && guard++ < 16)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < _destroyBatch.Count; i++)
            {
                var obj = _destroyBatch[i];
                // Cleared before destroying, so that a request made during the destruction is
                // accepted into the next round.
                obj.DestroyQueued = false;
                EngineObject.DestroyNow(obj);
            }
        }
        // Drops the references, so the reused list does not keep destroyed objects in memory.
        _destroyBatch.Clear();
    }

    // ---- The frame ----------------------------------------------------------------------------------

    /// <summary>Longest frame the clock accepts; a longer gap (a stall, a debugger) is cut to this.</summary>
    public const float MaxDeltaTime = 1f / 3f;
    /// <summary>Most fixed steps one frame may run.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>When set, every frame's sections are timed and their allocations counted into it.</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>The points of the frame at which the systems run, in frame order.</summary>
    private enum SystemPhase { AfterStarts, FixedStep, Animators, AfterLateUpdate, AfterDestructions }

    /// <summary>The behaviour callbacks the frame runs over its update lists.</summary>
    private enum BehaviourPhase { Update, FixedUpdate, LateUpdate }

    // Profiler labels, indexed by phase.
    private static readonly string[] s_systemPhases = { "early", "fixed", "animate", "post-late", "end" };
    /// <summary>
    /// RunList indexes this by the value of BehaviourPhase, so labels and enum members must keep
    /// the same order.
    /// </summary>
    private static readonly string[] s_listPhases = { "update", "fixed-update", "late-update" };

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    internal void RunFrame(float unscaledDelta)
    {
        // NaN needs its own test because it fails both comparisons and would otherwise reach the
        // clock. A negative delta becomes 0, and a 2 second gap becomes a third of a second.
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        if (unscaledDelta > MaxDeltaTime) unscaledDelta = MaxDeltaTime;
        InFrame = true;
        var p = Profiler;
        var mark = p is null ? default : FrameProfiler.Mark.Now();
        try
        {
            Clock.BeginFrame(unscaledDelta);
            InputState.Latch();
            RunStarts();
            if (p is not null) mark = p.Since(mark, "frame", "starts");
            RunSystems(SystemPhase.AfterStarts, 0f);
            RunFixedSteps();
            RunList(_updates, BehaviourPhase.Update);
            // Taken afresh because the systems and lists above record their own times; keeping the
            // old mark would count them again under routines.
            if (p is not null) mark = FrameProfiler.Mark.Now();
            Routines.RunFrame();
            if (p is not null) mark = p.Since(mark, "frame", "routines (all)");
            RunSystems(SystemPhase.Animators, Clock.DeltaTime);
            RunList(_lateUpdates, BehaviourPhase.LateUpdate);
            RunSystems(SystemPhase.AfterLateUpdate, Clock.DeltaTime);
            if (p is not null) mark = FrameProfiler.Mark.Now();
            Routines.RunEndOfFrame();
            // Comes before RunDestructions, so objects that a scene operation queues for
            // destruction go in the same frame.
            RunSceneOps();
            if (p is not null) mark = p.Since(mark, "frame", "end-of-frame routines, scene loads");
            RunDestructions();
            if (p is not null) mark = p.Since(mark, "frame", "destructions");
            RunSystems(SystemPhase.AfterDestructions, 0f);
            // Compacted here, after the passes over the lists and the destructions, when RunList
            // is no longer indexing into them.
            _updates.Compact();
            _fixedUpdates.Compact();
            _lateUpdates.Compact();
            _appListeners.Compact();
            if (p is not null) p.Frames++;
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunSystems(SystemPhase phase, float dt)
    {
        var p = Profiler;
        for (int i = 0; i < _systems.Count; i++)
        {
            if (p is null) { SafeSystem(_systems[i], phase, dt); continue; }
            var mark = FrameProfiler.Mark.Now();
            SafeSystem(_systems[i], phase, dt);
            p.Since(mark, s_systemPhases[(int)phase], _systems[i].GetType());
        }
    }

    private void RunSceneOps()
    {
        if (_sceneOps.Count == 0) return;
        // Runs a copy, so an operation that queues another one does not disturb the loop; the new
        // one waits for the next frame.
        var ops = _sceneOps.ToArray();
        _sceneOps.Clear();
        foreach (var op in ops) op();
    }

    private static void SafeSystem(EngineSystem s, SystemPhase phase, float dt)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.AfterStarts: s.EarlyUpdate(); break;
                case SystemPhase.FixedStep: s.FixedStep(dt); break;
                case SystemPhase.Animators: s.Animate(dt); break;
                case SystemPhase.AfterLateUpdate: s.PostLateUpdate(dt); break;
                case SystemPhase.AfterDestructions: s.EndFrame(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{s.GetType().Name} failed: {e}");
        }
    }

    private void RunStarts()
    {
        int guard = 0;
        // Behaviours enabled by a Start get their own Start in a further round of the same frame.
        // After 64 rounds the rest wait for the next frame.
        while (_pendingStarts.Count > 0 && guard++ < 64)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                // Cleared before the checks, so that a behaviour skipped as inactive can be queued
                // again by EnableBehaviour.
                b.StartQueued = false;
                if (b.IsDestroyed || b.Started) continue;
                if (!b.isActiveAndEnabled) continue; // queued again when it is next enabled
                // Set before the call, so a Start that throws is logged and not tried again.
                b.Started = true;
                SafeCall(b, static x => x.Start());
            }
        }
        _startBatch.Clear();
    }

    private void RunFixedSteps()
    {
        // With a delta of 0.05 and a step of 0.02, two steps run and 0.01 carries over to the next
        // frame. With 0.31, the cap stops after five steps, and the 0.21 left is reduced to about
        // 0.01. FixedTime advances only for steps that ran, so dropped time is missing from it.
        float fixedDt = Clock.FixedDeltaTime;
        Clock.Accumulator += Clock.DeltaTime;
        int steps = 0;
        while (Clock.Accumulator >= fixedDt - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            Clock.InFixedStep = true;
            Clock.FixedTime += fixedDt;
            try
            {
                RunList(_fixedUpdates, BehaviourPhase.FixedUpdate);
                RunSystems(SystemPhase.FixedStep, fixedDt);
            }
            finally { Clock.InFixedStep = false; }
            Clock.Accumulator -= fixedDt;
            steps++;
        }
        // Past the cap the simulation drops time rather than spiralling.
        if (Clock.Accumulator > fixedDt) Clock.Accumulator = Clock.Accumulator % fixedDt;
        // The tolerance in the loop test lets a step run slightly early, which can leave a tiny
        // negative remainder.
        if (Clock.Accumulator < 0) Clock.Accumulator = 0;
    }

    private void RunList(BehaviourList list, BehaviourPhase phase)
    {
        // Taken once, so behaviours woken during the pass are not visited in it.
        int count = list.Count;
        var p = Profiler;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            // Checked at each entry because an earlier callback in the same pass may have
            // destroyed, disabled or deactivated this behaviour.
            if (b is null || b.IsDestroyed || !b.Started || !b.IsEnabledState || !b.Owner.InternalActiveInHierarchy) continue;
            var mark = p is null ? default : FrameProfiler.Mark.Now();
            try
            {
                switch (phase)
                {
                    case BehaviourPhase.Update: b.Update(); break;
                    case BehaviourPhase.FixedUpdate: b.FixedUpdate(); break;
                    case BehaviourPhase.LateUpdate: b.LateUpdate(); break;
                }
            }
            catch (Exception e) { ReportException(b, e); }
            if (p is not null) p.Since(mark, s_listPhases[(int)phase], b.GetType());
        }
    }

    // ---- Application notifications ------------------------------------------------------------------

    internal void DeliverPause(bool paused)
    {
        // Systems hear of the pause before behaviours do; focus and quit go to behaviours only.
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].ApplicationPaused(paused); }
            catch (Exception e) { Log.Error($"{_systems[i].GetType().Name} failed on pause: {e}"); }
        }
        int count = _appListeners.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _appListeners[i];
            // Started is not required here, so a behaviour can get this notification before its
            // Start.
            if (b is null || !b.Traits.Pause || !b.isActiveAndEnabled) continue;
            try { b.OnApplicationPause(paused); } catch (Exception e) { ReportException(b, e); }
        }
    }

    internal void DeliverFocus(bool focused)
    {
        int count = _appListeners.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _appListeners[i];
            if (b is null || !b.Traits.Focus || !b.isActiveAndEnabled) continue;
            try { b.OnApplicationFocus(focused); } catch (Exception e) { ReportException(b, e); }
        }
    }

    internal void DeliverQuit()
    {
        int count = _appListeners.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _appListeners[i];
            if (b is null || !b.Traits.Quit || !b.isActiveAndEnabled) continue;
            try { b.OnApplicationQuit(); } catch (Exception e) { ReportException(b, e); }
        }
    }

    /// <summary>Number of live scene objects in the loaded scenes (for leak checks).</summary>
    public int CountLiveSceneObjects()
    {
        // Inactive objects count too, and so do those queued for destruction until RunDestructions
        // removes them from the tree.
        int n = 0;
        foreach (var s in Scenes.LoadedScenes())
            foreach (var r in s.Roots) n += CountTree(r);
        return n;
    }

    private static int CountTree(SceneObject so)
    {
        int n = 1;
        foreach (var c in so.InternalTransform.Children) n += CountTree(c.Owner);
        return n;
    }
}

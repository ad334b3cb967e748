/*
 * Steps enumerator bodies through Advance, which calls MoveNext and hands the yielded value to
 * SetWait to record what the routine waits for. RunFrame polls the routines in _active that wait
 * on a frame, a time, a condition or another routine, while end-of-frame waits sit in _endOfFrame
 * for RunEndOfFrame. Stopping only marks a routine Done, so the lists keep their shape while they
 * are walked and a later pass drops the entry. The clock's FrameCount must change between frames,
 * because RunFrame skips whatever was already advanced in the current one.
 */
namespace Chiselwork.Engine;

// Runs the timed routines of a runtime. A routine runs at once up to its first yield when started;
// from then on it is resumed in the routines phase (after Update) or the end-of-frame phase.
internal sealed class RoutineScheduler
{
    /// <summary>
    /// Slack in seconds, so that rounding in the clock does not hold a due routine back for one
    /// more frame.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private readonly Runtime _rt;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _endOfFrame = new();
    /// <summary>
    /// Snapshot that RunEndOfFrame walks, so that routines can add themselves to _endOfFrame
    /// meanwhile.
    /// </summary>
    private readonly List<Routine> _endBatch = new();

    public RoutineScheduler(Runtime rt) { _rt = rt; }

    /// <summary>
    /// Skips routines that were stopped but not yet dropped by RunFrame.
    /// </summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var r in _active) if (r.IsRunning) n++;
            return n;
        }
    }

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner is null || owner.IsDestroyed || !owner.Owner.InternalActiveInHierarchy)
        {
            Log.Error($"Routine could not start: '{owner?.Owner?.name ?? "?"}' is inactive or destroyed");
            // The caller still gets a Routine, already Done, so IsRunning is false and its body
            // never runs.
            r.Kind = Routine.WaitKind.Done;
            return r;
        }
        Advance(r);
        return r;
    }

    private bool OwnerAlive(Routine r)
    {
        var o = r.Owner;
        return o is not null && !o.IsDestroyed && o.Owner.InternalActiveInHierarchy;
    }

    // Runs the routine's body to its next yield and records what it waits for.
    private void Advance(Routine r)
    {
        // Stamped before the body runs: a routine started during frame 12 that yields null is
        // passed over by that frame's RunFrame and resumes in frame 13.
        r.LastAdvancedFrame = _rt.Clock.FrameCount;
        if (!OwnerAlive(r)) { r.Stop(); return; }
        bool moved;
        var profiler = _rt.Profiler;
        var mark = profiler is null ? default : FrameProfiler.Mark.Now();
        try { moved = r.Body.MoveNext(); }
        catch (Exception e)
        {
            Runtime.ReportException(r.Owner!, e);
            r.Stop();
            // A child that throws counts as finished for its parent, which goes on.
            FinishParent(r);
            return;
        }
        profiler?.Since(mark, "routine", r.Body.GetType());
        // Without this check SetWait would overwrite Done and bring the routine back to life.
        if (r.Kind == Routine.WaitKind.Done) { FinishParent(r); return; } // stopped from inside
        if (!moved)
        {
            r.Kind = Routine.WaitKind.Done;
            FinishParent(r);
            return;
        }
        SetWait(r, r.Body.Current);
    }

    private void SetWait(Routine r, object? y)
    {
        var clock = _rt.Clock;
        switch (y)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                break;
            case WaitSeconds ws:
                r.Kind = Routine.WaitKind.Seconds;
                // With Time at 10 and a wait of 0.5 the target is 10.5, and the first RunFrame at
                // or past it resumes the routine.
                r.WaitTarget = clock.Time + ws.Seconds;
                break;
            case WaitRealSeconds wr:
                r.Kind = Routine.WaitKind.RealSeconds;
                r.WaitTarget = clock.UnscaledTime + wr.Seconds;
                break;
            case WaitUntil wu:
                if (SafeCondition(r, wu.Condition)) { r.Kind = Routine.WaitKind.NextFrame; break; }
                r.Kind = Routine.WaitKind.Until;
                r.Condition = wu.Condition;
                break;
            case WaitEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                // Not added to _active, since RunEndOfFrame finds it through _endOfFrame.
                return;
            case IEnumerator nested:
                StartChild(r, new Routine(r.Owner, nested));
                return;
            case Routine other:
                if (!other.IsRunning) { r.Kind = Routine.WaitKind.NextFrame; break; }
                r.Kind = Routine.WaitKind.Child;
                r.Child = other;
                // Only the first waiter becomes the parent and resumes the moment the other
                // routine finishes; later waiters notice it when RunFrame polls their Child.
                other.Parent ??= r;
                EnsureListed(r);
                return;
            default:
                r.Kind = Routine.WaitKind.NextFrame;
                break;
        }
        EnsureListed(r);
    }

    private void StartChild(Routine parent, Routine child)
    {
        // The link must be complete before Advance, because a child without any yield finishes
        // inside that call and FinishParent then checks the parent's Kind and Child.
        parent.Kind = Routine.WaitKind.Child;
        parent.Child = child;
        child.Parent = parent;
        EnsureListed(parent);
        Advance(child);
    }

    private void EnsureListed(Routine r)
    {
        // The flag keeps a routine from being listed twice without searching the list.
        if (r.InSchedulerList) return;
        r.InSchedulerList = true;
        _active.Add(r);
    }

    // A finished child lets its parent go on at once, in the same phase.
    private void FinishParent(Routine child)
    {
        var p = child.Parent;
        child.Parent = null;
        // The parent may have been stopped or have moved on to another wait, and then it must not
        // be advanced.
        if (p is null || p.Kind != Routine.WaitKind.Child || p.Child != child) return;
        p.Child = null;
        Advance(p);
    }

    private static bool SafeCondition(Routine r, Func<bool> cond)
    {
        try { return cond(); }
        catch (Exception e)
        {
            if (r.Owner is not null) Runtime.ReportException(r.Owner, e);
            r.Stop();
            return true;
        }
    }

    public void RunFrame()
    {
        var clock = _rt.Clock;
        int frame = clock.FrameCount;
        // Routines listed during the loop lie beyond this count and are first polled next frame.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.Kind == Routine.WaitKind.Done || r.LastAdvancedFrame == frame) continue;
            if (!OwnerAlive(r)) { r.Stop(); continue; }
            switch (r.Kind)
            {
                case Routine.WaitKind.NextFrame:
                    Advance(r);
                    break;
                case Routine.WaitKind.Seconds:
                    if (clock.Time + TimeEpsilon >= r.WaitTarget) Advance(r);
                    break;
                case Routine.WaitKind.RealSeconds:
                    if (clock.UnscaledTime + TimeEpsilon >= r.WaitTarget) Advance(r);
                    break;
                case Routine.WaitKind.Until:
                    // A condition that throws also yields true, after stopping the routine, hence
                    // the IsRunning test.
                    if (r.Condition is not null && SafeCondition(r, r.Condition) && r.IsRunning) { r.Condition = null; Advance(r); }
                    break;
                case Routine.WaitKind.Child:
                    // Catches children that ended through Stop, which does not call FinishParent.
                    if (r.Child is null || !r.Child.IsRunning) { r.Child = null; Advance(r); }
                    break;
            }
        }
        // Drop finished routines, keeping order.
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            // Clearing the flag lets EnsureListed add an end-of-frame routine again once it waits
            // for something else.
            if (r.Kind == Routine.WaitKind.Done || (r.Kind == Routine.WaitKind.EndOfFrame)) { r.InSchedulerList = false; continue; }
            _active[w++] = r;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _endBatch.Clear();
        // A routine that yields WaitEndOfFrame again lands in the emptied _endOfFrame and runs at
        // the next call, so a body looping on it cannot trap this one.
        _endBatch.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        for (int i = 0; i < _endBatch.Count; i++)
        {
            var r = _endBatch[i];
            if (r.Kind != Routine.WaitKind.EndOfFrame) continue;
            if (!OwnerAlive(r)) { r.Stop(); continue; }
            Advance(r);
        }
        _endBatch.Clear();
    }

    /// <summary>
    /// Marks routines without removing them, so a routine may call this while RunFrame is
    /// iterating.
    /// </summary>
    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _active.Count; i++) if (_active[i].Owner == owner) _active[i].Stop();
        for (int i = 0; i < _endOfFrame.Count; i++) if (_endOfFrame[i].Owner == owner) _endOfFrame[i].Stop();
    }

    /// <summary>
    /// Matches the very enumerator instance that was started; a second call of the same iterator
    /// method gives another object and stops nothing.
    /// </summary>
    public void StopBody(Behaviour owner, IEnumerator body)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Owner == owner && _active[i].Body == body) _active[i].Stop();
        for (int i = 0; i < _endOfFrame.Count; i++)
            if (_endOfFrame[i].Owner == owner && _endOfFrame[i].Body == body) _endOfFrame[i].Stop();
    }
}

/*
 * Keeps every started routine in one list and moves each body on from wait to wait. Start lists a
 * handle and hands it to Step, which runs the body and records its new wait; the per-frame and
 * per-physics-step passes later call Step again once that wait is met. Ending a routine, by Stop
 * or by running out, only clears its IsRunning flag and resumes whatever waited on it. Entries
 * leave the list in Compact alone, so routines may start, stop and resume one another while a pass
 * is walking it by index.
 */
namespace Weatherproof.Engine.Timing;

/// <summary>
/// Runs frame-stepped routines. A routine runs at once up to its first wait; after that it resumes at the
/// point of the frame its wait names (see <see cref="Wait"/>). Routines end when their owner's object is
/// deactivated or destroyed, when stopped, or when they run out.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Seconds by which a timed wait may fall short and still count as over; summed frame times can
    /// land just under the duration, which would cost a whole extra frame.
    /// </summary>
    private const double Slack = 1e-6;
    private readonly EngineHost _host;
    // Room for the routines of a busy level, so starting one in play grows nothing.
    private readonly List<RoutineHandle> _routines = new(256);
    /// <summary>
    /// Set whenever a listed routine ends, so Compact can skip its scan in frames where none did.
    /// </summary>
    private bool _hasFinished;

    internal RoutineScheduler(EngineHost host) => _host = host;

    /// <summary>
    /// Counts by flag because ended routines stay listed until Compact. A parent waiting on a
    /// nested routine counts too, so such a pair gives 2.
    /// </summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _routines.Count; i++)
            {
                if (_routines[i].IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public RoutineHandle Start(Behaviour? owner, IEnumerator<Wait> body)
    {
        var handle = HandleFor(owner, body);
        if (owner is not null && !owner.SceneObject.ActiveInHierarchy)
        {
            _host.Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive ({owner.GetType().Name}).");
            handle.IsRunning = false;
            // This handle never enters the list, so Compact would not free the body; unless freed
            // here, its pool would go on treating it as busy.
            if (body is RoutineBody reusable)
            {
                reusable.IsBusy = false;
            }

            return handle;
        }

        // Listed before its first step, so a stop by owner made from inside the body already finds
        // it.
        List(handle);
        Step(handle);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning)
        {
            return;
        }

        // Cleared before the child is stopped: stopping the child resumes its parent if that is
        // still running, and this routine would then go on instead of ending.
        handle.IsRunning = false;
        _hasFinished = true;
        if (handle.Child is not null)
        {
            Stop(handle.Child);
        }

        ResumeWaitersOf(handle);
    }

    public void StopAllOwnedBy(Behaviour owner)
    {
        // The count is read afresh each turn, so a routine this owner starts while waiters are
        // being resumed is stopped as well.
        for (var i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Owner, owner) && _routines[i].IsRunning)
            {
                Stop(_routines[i]);
            }
        }
    }

    internal void StopAllOwnedByObject(SceneObject target)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Owner is not null && ReferenceEquals(r.Owner.SceneObjectOrNull, target))
            {
                Stop(r);
            }
        }
    }

    internal void AfterPhysicsStep(long stepNumber)
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A wait begun when the clock counted 7 physics steps is passed over at step 7 and
            // resumes at step 8.
            if (r.IsRunning && r.Child is null && r.Current.Kind == WaitKind.PhysicsStep && stepNumber > r.StartPhysicsStep)
            {
                Step(r);
            }
        }
    }

    internal void AfterFrameUpdates(long frame, float scaledDelta, float unscaledDelta)
    {
        // The count is fixed up front, so routines appended during the pass are left for a later
        // frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Child is not null || frame <= r.StartFrame)
            {
                continue;
            }

            switch (r.Current.Kind)
            {
                case WaitKind.NextFrame:
                    Step(r);
                    break;
                case WaitKind.Seconds:
                    r.Elapsed += scaledDelta;
                    if (r.Elapsed + Slack >= r.Current.Duration)
                    {
                        Step(r);
                    }

                    break;
                case WaitKind.UnscaledSeconds:
                    r.Elapsed += unscaledDelta;
                    if (r.Elapsed + Slack >= r.Current.Duration)
                    {
                        Step(r);
                    }

                    break;
                case WaitKind.Until:
                    if (r.Current.Condition!())
                    {
                        Step(r);
                    }

                    break;
            }
        }
    }

    internal void AtEndOfFrame()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            // There is no start-frame test, so a wait begun earlier in this frame ends in it. A
            // routine that asks for the end of frame again when resumed here waits for the next
            // call, as the loop has passed its place.
            if (r.IsRunning && r.Child is null && r.Current.Kind == WaitKind.EndOfFrame)
            {
                Step(r);
            }
        }
    }

    /// <summary>Drops finished routines; called once a frame, after all resumptions.</summary>
    internal void Compact()
    {
        if (!_hasFinished)
        {
            return;
        }

        // In place and in order; a reusable body becomes free to take again only now, off the list, so its next
        // run is appended after every routine started before it, as a new routine would be.
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning)
            {
                _routines[kept++] = r;
                continue;
            }

            r.IsListed = false;
            if (r.Body is RoutineBody reusable && ReferenceEquals(reusable.Handle, r))
            {
                reusable.IsBusy = false;
            }
        }

        // With A running, B ended and C running, the loop leaves A, C, C and kept at 2; this cuts
        // off the last one.
        _routines.RemoveRange(kept, _routines.Count - kept);
        _hasFinished = false;
    }

    /// <summary>A new handle for an iterator; a reusable body's own handle, renewed, for a body.</summary>
    private static RoutineHandle HandleFor(Behaviour? owner, IEnumerator<Wait> body)
    {
        if (body is not RoutineBody reusable)
        {
            return new RoutineHandle(owner, body);
        }

        var handle = reusable.Handle;
        // An ended body stays listed until Compact, and renewing its handle before then would put
        // the same handle in the list twice.
        if (handle.IsListed)
        {
            throw new InvalidOperationException($"The routine {reusable.GetType().Name} is already running (or ended this frame); take another body from its pool.");
        }

        handle.Renew(owner);
        reusable.IsBusy = true;
        reusable.Begin();
        return handle;
    }

    private void List(RoutineHandle handle)
    {
        handle.IsListed = true;
        _routines.Add(handle);
    }

    private void Step(RoutineHandle r)
    {
        while (true)
        {
            if (!r.IsRunning)
            {
                return;
            }

            bool hasMore;
            var ledger = _host.Ledger;
            var mark = ledger?.Enter() ?? 0;
            try
            {
                hasMore = r.Body.MoveNext();
            }
            catch (Exception ex) when (_host.CatchHookExceptions)
            {
                _host.Log.Error($"Routine of {r.Owner?.GetType().Name ?? "host"} on '{r.Owner?.SceneObjectOrNull?.Name}' failed: {ex.GetType().Name}: {ex.Message}");
                // A caught failure counts as running out, so waiters still resume.
                hasMore = false;
            }

            ledger?.Leave(mark, _host.Clock.FrameCount, r.Owner, r.Body);

            // The body may have stopped its own routine during MoveNext; whatever it yielded is
            // then ignored.
            if (!hasMore || !r.IsRunning)
            {
                Finish(r);
                return;
            }

            var wait = r.Body.Current;
            r.Current = wait;
            r.StartFrame = _host.Clock.FrameCount;
            r.StartPhysicsStep = _host.Clock.PhysicsStepCount;
            // Overshoot is not carried into the next wait: at 60 fps, two waits of 0.025 s take 2
            // frames each, 4 in all, though 0.05 s alone takes 3.
            r.Elapsed = 0;

            switch (wait.Kind)
            {
                case WaitKind.Routine:
                    // The child takes its parent's owner, so stopping by owner reaches both. The
                    // links are set before its first step because it may finish at once and must
                    // find its parent to resume it.
                    var child = HandleFor(r.Owner, wait.Nested!);
                    child.Parent = r;
                    r.Child = child;
                    List(child);
                    Step(child);

                    // A child that finished at once has already resumed this routine.
                    return;
                case WaitKind.Handle:
                    // A null or ended handle, or the routine's own, gives nothing to wait for, so
                    // the loop runs the body on at once.
                    if (wait.Handle is { IsRunning: true } other && !ReferenceEquals(other, r))
                    {
                        return;
                    }

                    continue;
                default:
                    return;
            }
        }
    }

    private void Finish(RoutineHandle r)
    {
        if (r.IsRunning)
        {
            r.IsRunning = false;
            _hasFinished = true;
        }

        ResumeWaitersOf(r);
    }

    private void ResumeWaitersOf(RoutineHandle finished)
    {
        var parent = finished.Parent;
        if (parent is not null && ReferenceEquals(parent.Child, finished))
        {
            // Unlinked before the parent steps, since that step may set a new Child, and so that a
            // second call for the same routine does not resume the parent again.
            parent.Child = null;
            finished.Parent = null;
            if (parent.IsRunning)
            {
                Step(parent);
            }
        }

        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.Child is null && r.Current.Kind == WaitKind.Handle && ReferenceEquals(r.Current.Handle, finished))
            {
                Step(r);
            }
        }
    }
}

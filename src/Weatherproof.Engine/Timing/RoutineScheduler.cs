namespace Weatherproof.Engine.Timing;

/// <summary>
/// Runs frame-stepped routines. A routine runs at once up to its first wait; after that it resumes at the
/// point of the frame its wait names (see <see cref="Wait"/>). Routines end when their owner's object is
/// deactivated or destroyed, when stopped, or when they run out.
/// </summary>
public sealed class RoutineScheduler
{
    private const double Slack = 1e-6;
    private readonly EngineHost _host;
    private readonly List<RoutineHandle> _routines = new();
    private bool _hasFinished;

    internal RoutineScheduler(EngineHost host) => _host = host;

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
        var handle = new RoutineHandle(owner, body);
        if (owner is not null && !owner.SceneObject.ActiveInHierarchy)
        {
            _host.Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive ({owner.GetType().Name}).");
            handle.IsRunning = false;
            return handle;
        }

        _routines.Add(handle);
        Step(handle);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning)
        {
            return;
        }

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
            if (r.IsRunning && r.Child is null && r.Current.Kind == WaitKind.PhysicsStep && stepNumber > r.StartPhysicsStep)
            {
                Step(r);
            }
        }
    }

    internal void AfterFrameUpdates(long frame, float scaledDelta, float unscaledDelta)
    {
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

        _routines.RemoveAll(static r => !r.IsRunning);
        _hasFinished = false;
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
            try
            {
                hasMore = r.Body.MoveNext();
            }
            catch (Exception ex) when (_host.CatchHookExceptions)
            {
                _host.Log.Error($"Routine of {r.Owner?.GetType().Name ?? "host"} on '{r.Owner?.SceneObjectOrNull?.Name}' failed: {ex.GetType().Name}: {ex.Message}");
                hasMore = false;
            }

            if (!hasMore || !r.IsRunning)
            {
                Finish(r);
                return;
            }

            var wait = r.Body.Current;
            r.Current = wait;
            r.StartFrame = _host.Clock.FrameCount;
            r.StartPhysicsStep = _host.Clock.PhysicsStepCount;
            r.Elapsed = 0;

            switch (wait.Kind)
            {
                case WaitKind.Routine:
                    var child = new RoutineHandle(r.Owner, wait.Nested!) { Parent = r };
                    r.Child = child;
                    _routines.Add(child);
                    Step(child);

                    // A child that finished at once has already resumed this routine.
                    return;
                case WaitKind.Handle:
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

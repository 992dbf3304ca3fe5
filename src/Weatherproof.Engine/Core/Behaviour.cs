namespace Weatherproof.Engine.Core;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. The host calls only the hooks a type overrides,
/// in creation order; see <see cref="EngineHost"/> for the frame order.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _isEnabledState;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (SceneObjectOrNull is { } owner)
            {
                owner.Host.Objects.RefreshEnabledState(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledState;

    /// <summary>
    /// While true, this behaviour's physics-step, frame and late-frame hooks are passed over; everything else about it
    /// goes on as before (it stays enabled, its routines, delayed calls, tweens and trigger contacts run). For a thing
    /// far from the action whose hooks would do nothing there: whoever puts it to sleep wakes it before that changes,
    /// and it then runs in its place in the creation order as if it had never slept.
    /// </summary>
    public bool IsAsleep { get; set; }

    internal bool IsEnabledState
    {
        get => _isEnabledState;
        set
        {
            if (value != _isEnabledState)
            {
                SceneObjectOrNull?.NoteUiChange();
            }

            _isEnabledState = value;
        }
    }

    internal bool HasStarted { get; set; }

    internal bool IsFirstFramePending { get; set; }

    internal HookSet Hooks { get; set; }

    /// <summary>Runs a frame-stepped routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Host.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null)
        {
            Host.Routines.Stop(handle);
        }
    }

    public void StopAllRoutines() => Host.Routines.StopAllOwnedBy(this);

    /// <summary>Calls the parameterless operation <paramref name="operationName"/> of this behaviour after <paramref name="seconds"/> of scaled time.</summary>
    public void CallLater(string operationName, float seconds) => Host.DelayedCalls.Schedule(this, operationName, seconds);

    /// <summary>Binds <paramref name="operationName"/> for <see cref="CallLater"/> now, so its first call in play costs nothing.</summary>
    public void PrepareCallLater(string operationName) => DelayedCalls.Prepare(GetType(), operationName);

    public void CancelCallLater(string operationName) => Host.DelayedCalls.Cancel(this, operationName);

    public bool IsCallLaterPending(string operationName) => Host.DelayedCalls.IsPending(this, operationName);

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnTriggerEntered(Physics.Collider other)
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnQuit()
    {
    }
}

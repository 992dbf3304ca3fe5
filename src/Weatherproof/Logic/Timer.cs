using Weatherproof.Engine.Hosting;

namespace Weatherproof.Logic;

/// <summary>
/// Measures a duration in scaled frame time (so it stands still while the time scale is 0) and reports its
/// end, its progress or both. A logic of the root's frame walk, advanced once a frame.
/// </summary>
public class Timer : ILogic
{
    public float timerDuration;
    public float timerAccum;
    public bool isAccuming;
    public TimerType timerType;
    public DelayCallBack? delayCallBack;
    public ProgressCallBack? progressCallBack;

    private Timer(float duration, DelayCallBack? delayCallBack, ProgressCallBack? progressCallBack, TimerType type, bool isAutoStart)
    {
        timerDuration = duration;
        timerAccum = 0f;
        this.delayCallBack = delayCallBack;
        this.progressCallBack = progressCallBack;
        timerType = type;
        isAccuming = isAutoStart;
    }

    /// <summary>Called once at the end of each run.</summary>
    public delegate void DelayCallBack();

    /// <summary>Called on every running frame with the progress, 0 to 1.</summary>
    public delegate void ProgressCallBack(float progress);

    /// <summary>What happens at the end of a run.</summary>
    public enum TimerType
    {
        /// <summary>Stops and leaves the tree.</summary>
        Once = 0,

        /// <summary>Starts the next run at once.</summary>
        Loop = 1,

        /// <summary>Rewinds and stops until resumed.</summary>
        LoopStop = 2,
    }

    /// <summary>A timer that calls <paramref name="delayCallBack"/> at the end of each run; none without a callback.</summary>
    public static Timer? DelayTimer(float duration, DelayCallBack? delayCallBack, TimerType timerType, bool isAutoStart)
    {
        if (delayCallBack is null)
        {
            return null;
        }

        return Attach(new Timer(duration, delayCallBack, null, timerType, isAutoStart));
    }

    /// <summary>A timer that reports its progress every running frame; none without a callback.</summary>
    public static Timer? ProgressTimer(float duration, ProgressCallBack? progressCallBack, TimerType timerType, bool isAutoStart)
    {
        if (progressCallBack is null)
        {
            return null;
        }

        return Attach(new Timer(duration, null, progressCallBack, timerType, isAutoStart));
    }

    public void Pause() => isAccuming = false;

    /// <summary>Goes on from where it was paused; nothing once the run is complete.</summary>
    public void Resume()
    {
        if (timerDuration > timerAccum)
        {
            isAccuming = true;
        }
    }

    public void Reset()
    {
        timerAccum = 0f;
        isAccuming = true;
    }

    /// <summary>Leaves the tree (at the next frame walk when called during one).</summary>
    public void Cancel()
    {
        // Without a root there is no tree to leave; asking for Instance would only make an empty root.
        if (LogicNodeMgr.IsInitialized)
        {
            LogicNodeMgr.Instance.DetachLogic(this);
        }
    }

    public void OnUpdate()
    {
        if (!isAccuming)
        {
            return;
        }

        timerAccum += EngineHost.Current.Clock.FrameTime;
        isAccuming = timerAccum <= timerDuration;
        float progress;
        if (timerAccum <= timerDuration)
        {
            // A zero duration reached at time scale 0 has nothing to divide by: it is complete.
            progress = timerDuration > 0f ? timerAccum / timerDuration : 1f;
        }
        else
        {
            delayCallBack?.Invoke();
            timerAccum = timerDuration;
            switch (timerType)
            {
                case TimerType.LoopStop:
                    timerAccum = 0f;
                    break;
                case TimerType.Loop:
                    timerAccum = 0f;
                    isAccuming = true;
                    break;
                case TimerType.Once:
                    Cancel();
                    break;
            }

            progress = 1f;
        }

        progressCallBack?.Invoke(progress);
    }

    public void OnFixedUpdate()
    {
    }

    public void OnLateUpdate()
    {
    }

    private static Timer Attach(Timer timer)
    {
        LogicNodeMgr.Instance.AttachLogic(timer, LogicNode.LogicType.Update, 0);
        return timer;
    }
}

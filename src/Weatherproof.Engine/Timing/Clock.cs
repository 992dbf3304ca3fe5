namespace Weatherproof.Engine.Timing;

/// <summary>The host's clock: frame time, physics step time, unscaled time and the global time scale.</summary>
public sealed class Clock
{
    private volatile float _timeScale = 1f;
    private volatile bool _isPaused;

    /// <summary>Scaled seconds of the current frame (real frame time, at most <see cref="MaxFrameTime"/>, times the time scale).</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real seconds of the current frame, at most <see cref="MaxFrameTime"/>, unaffected by the time scale.</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>The fixed physics step.</summary>
    public float PhysicsStepTime { get; } = 0.02f;

    /// <summary>The longest real frame time counted; a stall longer than this does not replay as a burst of physics steps.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>
    /// Global time scale, 0 or more. Safe to set from any thread (advertising callbacks pause the game this way).
    /// Reads 0 while <see cref="IsPaused"/>, whatever was set; what was set holds again once the pause ends.
    /// </summary>
    public float TimeScale
    {
        get => _isPaused ? 0f : _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// The player's pause: time stands still (<see cref="TimeScale"/> reads 0) until it ends. It sits on top of the
    /// scale rather than writing it, so it composes with whoever else stops time: an advertisement that closes
    /// during the pause sets its scale back without ending the pause, and ending the pause under an open
    /// advertisement leaves the advertisement's 0 in force.
    /// </summary>
    public bool IsPaused
    {
        get => _isPaused;
        set => _isPaused = value;
    }

    /// <summary>Scaled seconds since the host started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public long PhysicsStepCount { get; private set; }

    /// <summary>Source of the local date and time; tests replace it.</summary>
    public Func<DateTime> LocalTimeSource { get; set; } = static () => DateTime.Now;

    public DateTime LocalNow => LocalTimeSource();

    internal void BeginFrame(double realSeconds)
    {
        var unscaled = (float)Math.Clamp(realSeconds, 0.0, MaxFrameTime);
        UnscaledFrameTime = unscaled;
        FrameTime = unscaled * TimeScale;
        Time += FrameTime;
        UnscaledTime += unscaled;
        FrameCount++;
    }

    internal void CountPhysicsStep() => PhysicsStepCount++;
}

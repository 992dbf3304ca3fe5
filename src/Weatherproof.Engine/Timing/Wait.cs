namespace Weatherproof.Engine.Timing;

public enum WaitKind
{
    NextFrame,
    Seconds,
    UnscaledSeconds,
    EndOfFrame,
    PhysicsStep,
    Routine,
    Handle,
    Until,
}

/// <summary>What a frame-stepped routine waits for before it goes on. A struct, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds = 0f, IEnumerator<Wait>? nested = null, RoutineHandle? handle = null, Func<bool>? condition = null)
    {
        Kind = kind;
        Duration = seconds;
        Nested = nested;
        Handle = handle;
        Condition = condition;
    }

    public WaitKind Kind { get; }

    public float Duration { get; }

    public IEnumerator<Wait>? Nested { get; }

    public RoutineHandle? Handle { get; }

    public Func<bool>? Condition { get; }

    /// <summary>Resumes in the next frame, after its frame updates.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame);

    /// <summary>Resumes after the frame has been drawn, in the frame the wait began (or the next one when it began there).</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Resumes after the next physics step (after its trigger contacts).</summary>
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep);

    /// <summary>
    /// Resumes in the first later frame at which the scaled frame times since the wait began add up to
    /// <paramref name="seconds"/>: 0 resumes next frame, 1 s at 60 fps on the 60th frame after.
    /// </summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Like <see cref="Seconds"/> but counts real time, unaffected by the time scale.</summary>
    public static Wait UnscaledSeconds(float seconds) => new(WaitKind.UnscaledSeconds, seconds);

    /// <summary>Runs a nested routine and resumes when it has finished.</summary>
    public static Wait For(IEnumerator<Wait> nested) => new(WaitKind.Routine, nested: nested);

    /// <summary>Resumes when another running routine has finished or been stopped.</summary>
    public static Wait For(RoutineHandle handle) => new(WaitKind.Handle, handle: handle);

    /// <summary>Resumes in the first later frame, after the frame updates, at which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);
}

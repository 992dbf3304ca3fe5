namespace Weatherproof.Engine.Timing;

/// <summary>A running frame-stepped routine; keep it to stop the routine or to wait for it.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Behaviour? owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour? Owner { get; private set; }

    public bool IsRunning { get; internal set; } = true;

    internal IEnumerator<Wait> Body { get; }

    internal Wait Current { get; set; }

    internal long StartFrame { get; set; }

    internal long StartPhysicsStep { get; set; }

    internal double Elapsed { get; set; }

    internal RoutineHandle? Child { get; set; }

    internal RoutineHandle? Parent { get; set; }

    /// <summary>In the scheduler's list (running, or ended and not yet cleared away).</summary>
    internal bool IsListed { get; set; }

    /// <summary>Readies a reusable body's handle for its next run.</summary>
    internal void Renew(Behaviour? owner)
    {
        Owner = owner;
        IsRunning = true;
        Current = default;
        StartFrame = 0;
        StartPhysicsStep = 0;
        Elapsed = 0;
        Child = null;
        Parent = null;
    }
}

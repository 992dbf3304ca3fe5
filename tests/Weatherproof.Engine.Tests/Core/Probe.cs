/*
 * Gives the tests behaviours they can watch from outside: one that records its hooks and counts
 * frames and physics steps, and a plain one that can own routines. Journal and Label have to be
 * set in the configure callback of AddComponent, because on an active object the created hook
 * writes its entry before AddComponent returns.
 */
using Weatherproof.Engine.Core;

namespace Weatherproof.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a journal as "name:hook".</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// By default each probe has its own list; tests that compare several probes give them all the
    /// same one.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "probe";

    public int FrameCount { get; private set; }

    public int PhysicsCount { get; private set; }

    protected internal override void OnCreated() => Journal.Add($"{Label}:created");

    protected internal override void OnEnabled() => Journal.Add($"{Label}:enabled");

    protected internal override void OnDisabled() => Journal.Add($"{Label}:disabled");

    protected internal override void OnFirstFrame() => Journal.Add($"{Label}:first");

    protected internal override void OnPhysicsStep()
    {
        // The count is kept apart from the journal, so clearing the journal leaves it alone.
        PhysicsCount++;
        Journal.Add($"{Label}:physics");
    }

    protected internal override void OnFrame()
    {
        FrameCount++;
        Journal.Add($"{Label}:frame");
    }

    protected internal override void OnLateFrame() => Journal.Add($"{Label}:late");

    protected internal override void OnDestroyed() => Journal.Add($"{Label}:destroyed");

    protected internal override void OnQuit() => Journal.Add($"{Label}:quit");
}

/// <summary>A behaviour with no hooks beyond what a test attaches through routines.</summary>
internal sealed class RoutineOwner : Behaviour
{
    public int Calls { get; private set; }

    public void Ping() => Calls++;
}

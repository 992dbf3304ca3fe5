namespace Weatherproof.Engine.Physics;

/// <summary>
/// A trigger pair that began touching this step. The ids pin it to the colliders' current stay in the
/// world: a collider that leaves and comes back during the callbacks makes its own new entry.
/// </summary>
internal readonly record struct TriggerEntry(Collider Other, int OtherId, Collider Trigger, int TriggerId)
{
    public bool IsCurrent =>
        Other.IsInWorld && Other.Id == OtherId &&
        Trigger.IsInWorld && Trigger.Id == TriggerId;

    /// <summary>Delivery order: by the entering collider's creation, then the trigger's.</summary>
    public bool IsBefore(in TriggerEntry other) =>
        Other.Sequence < other.Other.Sequence ||
        (Other.Sequence == other.Other.Sequence && Trigger.Sequence < other.Trigger.Sequence);
}

namespace Weatherproof.Engine.Physics;

/// <summary>Which broad-phase list holds a collider.</summary>
internal enum BroadPhaseList
{
    None,

    /// <summary>Sorted by the near end along the track axis (Z), found by binary search.</summary>
    Sorted,

    /// <summary>Longer along Z than the sorted list's search reach, so checked on every query.</summary>
    Long,
}

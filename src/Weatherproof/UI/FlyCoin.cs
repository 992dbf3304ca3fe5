using System.Numerics;
using Weatherproof.Engine.Core;

namespace Weatherproof.UI;

/// <summary>
/// The record on one flying reward coin. The game manager's coin flight makes the coins from a template carrying
/// this component, gives each its own launch point and moves them to the money counter.
/// </summary>
public class FlyCoin : Behaviour
{
    /// <summary>This coin's launch point: the flight's common launch point plus a random offset.</summary>
    public Vector3 startPos;

    /// <summary>Half-width of the random offset, drawn on x and y each from −range to +range.</summary>
    public float range = 100f;
}

using Weatherproof.Game;

namespace Weatherproof.Content.Levels;

/// <summary>
/// A selection gate across the track. One door is sure to show <see cref="Assigned"/> (None: neither is); the other
/// door's weather, and which side each stands on, are drawn when the level starts.
/// </summary>
public sealed record GateLayout(float Z, ClothingType Assigned);

using Weatherproof.Game;

namespace Weatherproof.Content.Levels;

/// <summary>A single clothing piece standing on the track from the start of the level, without a suits-marker.</summary>
public sealed record PieceLayout(float Z, float X, ClothingPart Part, ClothingType Weather);

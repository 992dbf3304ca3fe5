namespace Weatherproof.Content.Levels;

/// <summary>The finish at the end of the track: its volume, the stairs the character climbs as far as its health carries it, the crowd.</summary>
public sealed record FinishLayout(int Stairs);

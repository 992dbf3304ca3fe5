using Weatherproof.Game;

namespace Weatherproof.Content.Levels;

/// <summary>A weather area of a level: its weather and the stretch of track it covers, from <see cref="Start"/> to <see cref="End"/>.</summary>
public sealed record AreaLayout(ClothingType Weather, float Start, float Length)
{
    public float End => Start + Length;

    /// <summary>True when <paramref name="z"/> lies on the area's stretch of track.</summary>
    public bool Contains(float z) => z >= Start && z <= End;
}

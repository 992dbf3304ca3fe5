using Weatherproof.Game;

namespace Weatherproof.Content.Levels;

/// <summary>
/// A clothing row: up to three pieces of one slot side by side, each of another weather, standing in an area of
/// <see cref="AreaType"/>.
/// </summary>
/// <param name="Z">Distance from the start line.</param>
/// <param name="X">Sideways place of the row's middle.</param>
/// <param name="Part">The slot of every piece; None lets the row draw one when it fills.</param>
/// <param name="Count">How many pieces the row lays out (1 to 3).</param>
/// <param name="Weathers">
/// The row's weathers when the layout names them all (their places across the row are still shuffled); empty when
/// the row draws them, starting from <see cref="First"/>.
/// </param>
/// <param name="First">With drawn weathers: one piece is sure to be of this weather; None draws every one.</param>
/// <param name="Spacing">Sideways distance between neighbouring pieces.</param>
/// <param name="FillsAtStart">Lays its pieces out when the level starts instead of when the character enters the area.</param>
/// <param name="AreaType">The weather of the area the row stands in: its piece of this weather shows the suits-marker.</param>
public sealed record RowLayout(
    float Z,
    float X,
    ClothingPart Part,
    int Count,
    IReadOnlyList<ClothingType> Weathers,
    ClothingType First,
    float Spacing,
    bool FillsAtStart,
    ClothingType AreaType)
{
    /// <summary>How far the outermost piece stands from the row's middle.</summary>
    public float HalfSpan => Spacing * (Count - 1) * 0.5f;

    /// <summary>True when the row is sure to hold a piece of <paramref name="weather"/>, whatever it draws.</summary>
    public bool IsSureToHold(ClothingType weather)
    {
        if (First == weather)
        {
            return true;
        }

        for (var i = 0; i < Weathers.Count; i++)
        {
            if (Weathers[i] == weather)
            {
                return true;
            }
        }

        return false;
    }
}

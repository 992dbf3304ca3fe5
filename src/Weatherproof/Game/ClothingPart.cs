namespace Weatherproof.Game;

/// <summary>The body slot a piece of clothing occupies.</summary>
public enum ClothingPart
{
    None = 0,
    Headwear = 1,
    Coat = 2,
    Trousers = 3,
    Shoes = 4,
}

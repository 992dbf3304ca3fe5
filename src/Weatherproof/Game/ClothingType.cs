namespace Weatherproof.Game;

/// <summary>The weather a piece of clothing suits, and the weather an area needs; minus 1 it indexes per-weather arrays.</summary>
public enum ClothingType
{
    None = 0,
    Sunny = 1,
    Rain = 2,
    Snow = 3,
}

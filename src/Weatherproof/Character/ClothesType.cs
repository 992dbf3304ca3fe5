using Weatherproof.Game;

namespace Weatherproof.Character;

/// <summary>The wardrobe's models of one weather type, slot by slot.</summary>
public class ClothesType
{
    public ClothingType type;

    public ClothesPart[] clothParts = Array.Empty<ClothesPart>();
}

using Weatherproof.Game;

namespace Weatherproof.Character;

/// <summary>The models of one weather type for one slot.</summary>
public class ClothesPart
{
    public ClothingPart part;

    public Clothes[] clothes = Array.Empty<Clothes>();
}

using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Tests.Character;

public class ClothsMessageTests : GameTest
{
    [Fact]
    public void TheWardrobeFindsEachModelByTypeSlotAndNumber()
    {
        var coat = Host.CreateObject("Coat_Rain");
        var boots = Host.CreateObject("Shoes_Rain");
        var wardrobe = Wardrobe(
            Type(ClothingType.Rain, Part(ClothingPart.Coat, (0, coat)), Part(ClothingPart.Shoes, (0, boots), (1, null))),
            Type(ClothingType.None, Part(ClothingPart.Coat, (0, null))));

        Assert.Same(coat, wardrobe.GetShowChothes(ClothingType.Rain, ClothingPart.Coat, 0));
        Assert.Same(boots, wardrobe.GetShowChothes(ClothingType.Rain, ClothingPart.Shoes, 0));
        Assert.Null(wardrobe.GetShowChothes(ClothingType.Rain, ClothingPart.Shoes, 1));
        Assert.Null(wardrobe.GetShowChothes(ClothingType.None, ClothingPart.Coat, 0));
        var missing = Assert.Throws<KeyNotFoundException>(() => wardrobe.GetShowChothes(ClothingType.Snow, ClothingPart.Coat, 0));
        Assert.Contains("Snow Coat 0", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AModelListedTwiceIsNamed()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Wardrobe(Type(ClothingType.Sunny, Part(ClothingPart.Headwear, (0, null), (0, null)))));

        Assert.Contains("Sunny Headwear 0", error.Message, StringComparison.Ordinal);
    }

    private ClothsMessage Wardrobe(params ClothesType[] types)
    {
        var wardrobe = Host.CreateObject("Character").AddComponent<ClothsMessage>(m => m.cloths = types.ToList());
        Host.RunFrame();
        return wardrobe;
    }

    private static ClothesType Type(ClothingType type, params ClothesPart[] parts) => new() { type = type, clothParts = parts };

    private static ClothesPart Part(ClothingPart part, params (int Id, SceneObject? Model)[] models) =>
        new() { part = part, clothes = models.Select(m => new Clothes { id = m.Id, obj = m.Model }).ToArray() };
}

using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>Turns a character model's wardrobe (a model per slot and weather) into the records the wardrobe component reads.</summary>
public static class WardrobeData
{
    private static readonly ClothingType[] Types = [ClothingType.None, ClothingType.Sunny, ClothingType.Rain, ClothingType.Snow];
    private static readonly ClothingPart[] Parts = [ClothingPart.Headwear, ClothingPart.Coat, ClothingPart.Trousers, ClothingPart.Shoes];

    /// <summary>
    /// One record per weather (the default look, None, first) with one model numbered 0 per slot, which is what every
    /// piece put on asks for. A slot and weather the models lack gets an entry without a model, so the default look may
    /// leave a slot bare; any other gap is an error.
    /// </summary>
    public static List<ClothesType> From(IReadOnlyDictionary<(ClothingPart Part, ClothingType Type), SceneObject> models)
    {
        ArgumentNullException.ThrowIfNull(models);
        var cloths = new List<ClothesType>(Types.Length);
        foreach (var type in Types)
        {
            var parts = new ClothesPart[Parts.Length];
            for (var i = 0; i < Parts.Length; i++)
            {
                var part = Parts[i];
                if (!models.TryGetValue((part, type), out var model) && type != ClothingType.None)
                {
                    throw new ArgumentException($"The wardrobe has no model for {type} {part}; every weather needs one for each slot.", nameof(models));
                }

                parts[i] = new ClothesPart { part = part, clothes = [new Clothes { id = 0, obj = model }] };
            }

            cloths.Add(new ClothesType { type = type, clothParts = parts });
        }

        return cloths;
    }
}

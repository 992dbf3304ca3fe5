using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Character;

/// <summary>
/// The character's wardrobe: every clothing model it can show, by weather type, slot and number. The scene data
/// lists them as nested records in <see cref="cloths"/>; before the first frame they are indexed for lookup.
/// </summary>
public class ClothsMessage : Behaviour
{
    /// <summary>The wardrobe as the scene data gives it.</summary>
    public List<ClothesType> cloths = new();

    /// <summary>Type → slot → number → model, built from <see cref="cloths"/> before the first frame.</summary>
    public Dictionary<ClothingType, Dictionary<ClothingPart, Dictionary<int, SceneObject?>>> typePartIDObjDict = new();

    /// <summary>The model of <paramref name="type"/> for <paramref name="part"/> and <paramref name="id"/>; an entry may hold none.</summary>
    public SceneObject? GetShowChothes(ClothingType type, ClothingPart part, int id)
    {
        if (!typePartIDObjDict.TryGetValue(type, out var parts) || !parts.TryGetValue(part, out var ids) || !ids.TryGetValue(id, out var model))
        {
            throw new KeyNotFoundException($"ClothsMessage on '{Name}': the wardrobe has no entry for {type} {part} {id}.");
        }

        return model;
    }

    protected override void OnFirstFrame() => InitMessage();

    private void InitMessage()
    {
        for (var t = 0; t < cloths.Count; t++)
        {
            var group = cloths[t];
            var parts = new Dictionary<ClothingPart, Dictionary<int, SceneObject?>>();
            for (var p = 0; p < group.clothParts.Length; p++)
            {
                var slot = group.clothParts[p];
                var ids = new Dictionary<int, SceneObject?>();
                for (var c = 0; c < slot.clothes.Length; c++)
                {
                    var entry = slot.clothes[c];
                    if (!ids.TryAdd(entry.id, entry.obj))
                    {
                        throw Duplicate($"{group.type} {slot.part} {entry.id}");
                    }
                }

                if (!parts.TryAdd(slot.part, ids))
                {
                    throw Duplicate($"{group.type} {slot.part}");
                }
            }

            if (!typePartIDObjDict.TryAdd(group.type, parts))
            {
                throw Duplicate(group.type.ToString());
            }
        }
    }

    private InvalidOperationException Duplicate(string what) =>
        new($"ClothsMessage on '{Name}': the wardrobe lists {what} twice; each type, slot and number may appear once.");
}

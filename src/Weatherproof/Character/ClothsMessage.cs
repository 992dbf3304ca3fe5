using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Character;

/// <summary>
/// The character's wardrobe: every clothing model it can wear, by weather, slot and number. The models sit on the
/// character; the one worn in a slot is shown and the others hidden.
/// </summary>
public class ClothsMessage : Behaviour
{
    /// <summary>The wardrobe as the scene gives it, weather by weather.</summary>
    public List<ClothesType> cloths = new();

    /// <summary>The wardrobe by weather, slot and number; built from <see cref="cloths"/> before the first frame.</summary>
    public Dictionary<ClothingType, Dictionary<ClothingPart, Dictionary<int, SceneObject?>>> typePartIDObjDict = new(TypeKeys.Instance);

    private readonly HashSet<(ClothingType, ClothingPart, int)> _reportedMissing = new();
    private bool _isBuilt;

    /// <summary>
    /// The model of <paramref name="type"/> for <paramref name="part"/> numbered <paramref name="id"/>; null, with an
    /// error in the log (once per entry), when the wardrobe has no such entry, and null without one when the entry
    /// holds no model.
    /// </summary>
    public SceneObject? GetShowChothes(ClothingType type, ClothingPart part, int id)
    {
        // A piece can arrive before the wardrobe's first frame (a pickup right at the start of a level).
        if (!_isBuilt)
        {
            InitMessage();
        }

        if (typePartIDObjDict.TryGetValue(type, out var parts)
            && parts.TryGetValue(part, out var models)
            && models.TryGetValue(id, out var model))
        {
            return model;
        }

        // Once per entry: a gap in the wardrobe is a scene fault, and every piece of that kind would repeat it.
        if (_reportedMissing.Add((type, part, id)))
        {
            Host.Log.Error($"ClothsMessage on '{Name}': the wardrobe has no entry for {type} {part} {id}.");
        }

        return null;
    }

    protected override void OnFirstFrame()
    {
        if (!_isBuilt)
        {
            InitMessage();
        }
    }

    private void InitMessage()
    {
        _isBuilt = true;
        typePartIDObjDict.Clear();
        for (var t = 0; t < cloths.Count; t++)
        {
            var group = cloths[t];
            if (group is null)
            {
                continue;
            }

            if (typePartIDObjDict.ContainsKey(group.type))
            {
                Host.Log.Error($"ClothsMessage on '{Name}': the weather {group.type} appears twice in the wardrobe; the second is ignored.");
                continue;
            }

            var parts = new Dictionary<ClothingPart, Dictionary<int, SceneObject?>>(PartKeys.Instance);
            typePartIDObjDict.Add(group.type, parts);
            foreach (var clothPart in group.clothParts)
            {
                if (parts.ContainsKey(clothPart.part))
                {
                    Host.Log.Error($"ClothsMessage on '{Name}': {group.type} {clothPart.part} appears twice in the wardrobe; the second is ignored.");
                    continue;
                }

                var models = new Dictionary<int, SceneObject?>();
                parts.Add(clothPart.part, models);
                foreach (var clothes in clothPart.clothes)
                {
                    if (!models.TryAdd(clothes.id, clothes.obj))
                    {
                        Host.Log.Error($"ClothsMessage on '{Name}': {group.type} {clothPart.part} {clothes.id} appears twice in the wardrobe; the second is ignored.");
                        continue;
                    }

                    // The default look is worn at the start and every weather's models wait hidden.
                    clothes.obj?.SetActive(group.type == ClothingType.None);
                }
            }
        }
    }

    // The wardrobe's look-ups compare their keys through these rather than an enum's default comparer: precompiled
    // into the published build's one image together with the framework, the default comparer allocated at every
    // look-up (192 bytes each time a piece was put on during play); compiled as the game runs, it does not.
    private sealed class TypeKeys : IEqualityComparer<ClothingType>
    {
        public static readonly TypeKeys Instance = new();

        public bool Equals(ClothingType x, ClothingType y) => x == y;

        public int GetHashCode(ClothingType obj) => (int)obj;
    }

    private sealed class PartKeys : IEqualityComparer<ClothingPart>
    {
        public static readonly PartKeys Instance = new();

        public bool Equals(ClothingPart x, ClothingPart y) => x == y;

        public int GetHashCode(ClothingPart obj) => (int)obj;
    }
}

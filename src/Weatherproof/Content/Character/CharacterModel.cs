using Weatherproof.Character;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>
/// What <see cref="CharacterModelBuilder.Build"/> made: the character's root and every part of it that the
/// character's own components take as scene data.
/// </summary>
public sealed class CharacterModel
{
    private readonly Dictionary<(ClothingPart, ClothingType), SceneObject> _wardrobe;

    internal CharacterModel(Dictionary<(ClothingPart, ClothingType), SceneObject> wardrobe) => _wardrobe = wardrobe;

    /// <summary>Tagged "Character", on the character layer; carries the body, the collider and the components below.</summary>
    public required SceneObject Root { get; init; }

    public required Rigidbody Rigidbody { get; init; }

    /// <summary>The upright capsule that meets areas, pickups, gates and the finish.</summary>
    public required CapsuleCollider Collider { get; init; }

    /// <summary>Plays <see cref="CharacterAnimations.Controller"/>; on the root, beside <see cref="AnimationEvent"/>.</summary>
    public required Animator Animator { get; init; }

    public required AnimationEvent AnimationEvent { get; init; }

    public required FootTail FootTail { get; init; }

    public required FreezeControl FreezeControl { get; init; }

    public required HotControl HotControl { get; init; }

    /// <summary>The bar over the head; hidden until the run shows it.</summary>
    public required HealthProgress HealthBar { get; init; }

    /// <summary>The chest, where the follow camera looks.</summary>
    public required Transform CameraLookAtTarget { get; init; }

    /// <summary>Just over the head, steady while the figure bobs: where floating interface (the emoji bubble) can anchor.</summary>
    public required Transform HeadTop { get; init; }

    /// <summary>The body: its first material is one of the four body materials below; both its materials take the frost.</summary>
    public required MeshRenderer BodyRenderer { get; init; }

    /// <summary>The body as it is with nothing tight over it.</summary>
    public required Material NormalMaterial { get; init; }

    /// <summary>The body under a tight top (the sun tee), hidden so it cannot show through.</summary>
    public required Material HideCoatMaterial { get; init; }

    /// <summary>The body under tight shorts (the sun shorts), hidden so it cannot show through.</summary>
    public required Material HidePantsMaterial { get; init; }

    /// <summary>The body under both.</summary>
    public required Material HideCoatPant { get; init; }

    /// <summary>Every other renderer that takes the frost: skin, hair and every piece of the wardrobe (the eyes and mouth stay clear).</summary>
    public required MeshRenderer[] SingleRenderers { get; init; }

    /// <summary>The ice block, inactive; its scale grows from the ground (the frost sets it), its block sized to enclose the figure at (0.4, 0.9, 0.4).</summary>
    public required SceneObject FreezeIce { get; init; }

    /// <summary>Light sweat drops from the head, inactive.</summary>
    public required SceneObject NormalSweatFx { get; init; }

    /// <summary>Heavy sweat, inactive.</summary>
    public required SceneObject WeakSweatFx { get; init; }

    /// <summary>Steam rising off the body at a heat death, inactive.</summary>
    public required SceneObject DeathHotFx { get; init; }

    /// <summary>Golden sparkles round the body while the status is Health, inactive.</summary>
    public required SceneObject HealthFx { get; init; }

    public required Transform LeftFootPoint { get; init; }

    public required Transform RightFootPoint { get; init; }

    /// <summary>The bones the animator moves, by the names of <see cref="CharacterBones"/>.</summary>
    public required IReadOnlyDictionary<string, Transform> Bones { get; init; }

    /// <summary>Every wardrobe model: each weather and the default look (None), for each slot.</summary>
    public IReadOnlyDictionary<(ClothingPart Part, ClothingType Type), SceneObject> Wardrobe => _wardrobe;

    /// <summary>The worn model of a slot and weather (None: the default look), shown while worn.</summary>
    public SceneObject GetWardrobe(ClothingPart part, ClothingType type) =>
        _wardrobe.TryGetValue((part, type), out var model)
            ? model
            : throw new ArgumentOutOfRangeException(nameof(part), $"The wardrobe has no model for slot {part} and weather {type}.");
}

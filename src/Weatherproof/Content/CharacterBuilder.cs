using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Content;

/// <summary>
/// Builds the running character: the toy figure with its effects and health bar (<see cref="CharacterModelBuilder"/>),
/// its wardrobe listed for lookup, and the character's control wired to all of it.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>The character's root object: the object the game scene finds the control on.</summary>
    public const string CharacterName = "Character";

    /// <summary>
    /// Builds the character under <paramref name="parent"/>, feet on the parent's origin, facing +Z, steering within
    /// <paramref name="maxLimitValue"/> units around its start and measuring progress over <paramref name="maxMoveDistance"/>.
    /// </summary>
    public static CharacterControl Build(EngineHost host, Transform parent, float maxLimitValue, float maxMoveDistance)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(parent);
        if (!(maxLimitValue >= 0f) || !float.IsFinite(maxLimitValue))
        {
            throw new ArgumentOutOfRangeException(nameof(maxLimitValue), maxLimitValue, "The steering band needs a finite width of 0 or more.");
        }

        if (!(maxMoveDistance > 0f) || !float.IsFinite(maxMoveDistance))
        {
            throw new ArgumentOutOfRangeException(nameof(maxMoveDistance), maxMoveDistance, "The run needs a finite length above 0 to measure progress against.");
        }

        CharacterControl? control = null;
        host.Build(() =>
        {
            var model = CharacterModelBuilder.Build(host, parent);
            var root = model.Root;
            root.Name = CharacterName;
            var dress = root.AddComponent<ClothsMessage>(m => m.cloths = WardrobeData.From(model.Wardrobe));
            control = root.AddComponent<CharacterControl>(c =>
            {
                c.MaxLimitValue = maxLimitValue;
                c.MaxMoveDistance = maxMoveDistance;
                c.cameraLookAtTarget = model.CameraLookAtTarget;
                c.m_animator = model.Animator;
                c.m_hpPrgress = model.HealthBar;
                c.m_cmDress = dress;
                c.bodyRenderer = model.BodyRenderer;
                c.normalMaterial = model.NormalMaterial;
                c.hideCoatMaterial = model.HideCoatMaterial;
                c.hidePantsMaterial = model.HidePantsMaterial;
                c.hideCoatPant = model.HideCoatPant;
                c.healthFx = model.HealthFx;
                c.freezeControl = model.FreezeControl;
                c.hotControl = model.HotControl;
                c.footTail = model.FootTail;
                c.animationEvent = model.AnimationEvent;
            });
        });
        return control!;
    }

}

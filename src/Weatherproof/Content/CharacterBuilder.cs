using Weatherproof.Character;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>
/// Builds the running character: its model with the character's control and effects wired to it — frost and ice,
/// sweat and heat, footprints, the footstep relay on the animator's object — and the health bar over its head.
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
            var figure = FigureStandIn.Build(host, parent);
            var root = figure.Root;
            root.Name = CharacterName;
            root.Tag = Tag.Character;

            // Pickups and gates look for the character on its own layer.
            root.Layer = Layers.Character;

            var footTail = root.AddComponent<FootTail>(f =>
            {
                f.leftFootPoint = figure.LeftFoot;
                f.rightFootPoint = figure.RightFoot;
            });
            var freeze = root.AddComponent<FreezeControl>(f =>
            {
                f.freezeIce = figure.IceBlock;
                f.bodyRenderer = figure.BodyRenderer;
                f.singleRenders = figure.OtherRenderers;
            });
            var hot = root.AddComponent<HotControl>(h =>
            {
                h.normalSweatFx = figure.NormalSweatFx;
                h.weakSweatFx = figure.WeakSweatFx;
                h.deathHotFx = figure.HeatDeathFx;
            });
            var dress = root.AddComponent<ClothsMessage>();

            // The animator calls the footsteps by name on the behaviours of its own object.
            var footsteps = figure.Animator.SceneObject.AddComponent<AnimationEvent>();
            var healthBar = HealthBarBuilder.Build(host, root.Transform);

            control = root.AddComponent<CharacterControl>(c =>
            {
                c.MaxLimitValue = maxLimitValue;
                c.MaxMoveDistance = maxMoveDistance;
                c.cameraLookAtTarget = figure.CameraLookAtTarget;
                c.m_animator = figure.Animator;
                c.m_hpPrgress = healthBar;
                c.m_cmDress = dress;
                c.bodyRenderer = figure.BodyRenderer;
                c.normalMaterial = figure.NormalMaterial;
                c.hideCoatMaterial = figure.HideCoatMaterial;
                c.hidePantsMaterial = figure.HidePantsMaterial;
                c.hideCoatPant = figure.HideCoatPant;
                c.healthFx = figure.HealthFx;
                c.freezeControl = freeze;
                c.hotControl = hot;
                c.footTail = footTail;
                c.animationEvent = footsteps;
            });
        });
        return control!;
    }
}

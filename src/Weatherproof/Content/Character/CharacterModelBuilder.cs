/*
 * Assembles one character scene graph and hands back a CharacterModel holding its parts. Build
 * opens the host's build step and BuildInside does the work in a fixed order: root and collider,
 * skeleton, body, face and wardrobe, points and effects, then the components that take those parts
 * as data. The bone dictionary from BuildSkeleton is the shared map that body parts, clothes and
 * the animator are attached through. One FigurePainter is shared too, and its Renderers list is
 * read once, after the drawing is done, to pick the renderers that take frost. The small helpers
 * at the end, Effect and Point, create the positioned child objects.
 */
using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Content;

/// <summary>
/// Builds the running character: a chunky toy figure of rounded primitives about two units tall, standing on its
/// root and facing +Z, with its animator, the wardrobe of every weather (the default look shown), the frost, sweat,
/// steam and sparkle effects, the foot points, the camera target and the health bar, and the components that
/// drive them wired to their parts. The movement and dress logic is added on the root by the level.
/// </summary>
public static class CharacterModelBuilder
{
    /// <summary>The layer of the character's root and collider: the one that pickups and gates look for.</summary>
    public const int CharacterLayer = 8;

    /// <summary>
    /// Slots and Looks are crossed in BuildInside, giving 4 × 4 = 16 wardrobe models. A slot or
    /// look left out here has no entry in the dictionary, and CharacterModel.GetWardrobe throws for
    /// it.
    /// </summary>
    private static readonly ClothingPart[] Slots = { ClothingPart.Headwear, ClothingPart.Coat, ClothingPart.Trousers, ClothingPart.Shoes };
    private static readonly ClothingType[] Looks = { ClothingType.None, ClothingType.Sunny, ClothingType.Rain, ClothingType.Snow };

    /// <summary>
    /// The result leaves the callback through the captured local, so the return relies on
    /// host.Build having run the callback by the time it comes back. A null host throws before
    /// anything is created, while a null parent is accepted and passed on to CreateObject.
    /// </summary>
    public static CharacterModel Build(EngineHost host, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        CharacterModel? model = null;
        host.Build(() => model = BuildInside(host, parent));
        return model!;
    }

    /// <summary>
    /// The order matters: bones come before whatever hangs on them, the painter's work before the
    /// frost list is gathered, and the parts before the components that receive them.
    /// </summary>
    private static CharacterModel BuildInside(EngineHost host, Transform? parent)
    {
        var root = host.CreateObject("Character", parent);
        root.Tag = Tag.Character;
        root.Layer = CharacterLayer;
        var rigidbody = root.AddComponent<Rigidbody>();
        // The centre's y is half the height, which keeps the foot of the capsule at the root's own
        // level. Change the two together, or the collider sinks below the ground or floats above
        // it.
        var collider = root.AddComponent<CapsuleCollider>(c =>
        {
            c.Center = new Vector3(0f, 1f, 0f);
            c.Radius = 0.4f;
            c.Height = 2f;
        });

        var bones = BuildSkeleton(host, root.Transform);
        // Turns an anchor into a bone by its enum name, so FigureAnchor.Head finds the "Head"
        // bone. An anchor whose name matches no key in the skeleton throws KeyNotFoundException
        // here.
        Transform BoneOf(FigureAnchor anchor) => bones[anchor.ToString()];

        var painter = new FigurePainter(host);
        var body = BuildBody(host, painter, bones[CharacterBones.Torso], out var normal, out var hideCoat, out var hidePants, out var hideBoth);
        foreach (var piece in FigurePieces.Bare)
        {
            painter.Place(piece, BoneOf(piece.Anchor));
        }

        // Kept so that the frost list below can leave the eyes and mouth out.
        var frostFree = BuildFace(host, painter, bones[CharacterBones.Eyes], bones[CharacterBones.Mouth]);

        var wardrobe = new Dictionary<(ClothingPart, ClothingType), SceneObject>();
        foreach (var part in Slots)
        {
            foreach (var type in Looks)
            {
                // All the looks are built up front and only None starts shown. The shared painter
                // is passed in so that the clothes' renderers can be gathered for the frost with
                // the rest.
                wardrobe[(part, type)] = ClothingModels.BuildWorn(host, part, type, BoneOf, painter, isShown: type == ClothingType.None);
            }
        }

        // The foot points hang on the leg bones and so swing with the stride. The look-at and
        // head-top points hang on the root instead, so the bobbing and leaning of the hips does
        // not reach them.
        var leftFoot = Point(host, "LeftFootPoint", bones[CharacterBones.LegL], FigureLayout.SoleInLeg);
        var rightFoot = Point(host, "RightFootPoint", bones[CharacterBones.LegR], FigureLayout.SoleInLeg);
        var lookAt = Point(host, "CameraLookAtTarget", root.Transform, FigureLayout.LookAtPosition);
        var headTop = Point(host, "HeadTop", root.Transform, FigureLayout.HeadTopPosition);

        var ice = BuildIce(host, painter, root.Transform);
        var head = bones[CharacterBones.Head];
        var lightSweat = Sweat(host, head, "NormalSweatFx", rate: 5f, size: 0.07f);
        var heavySweat = Sweat(host, head, "WeakSweatFx", rate: 16f, size: 0.09f);
        var steam = Steam(host, root.Transform);
        var sparkles = Sparkles(host, root.Transform);

        // Gathered only now, because a renderer the painter adds after this loop would miss the
        // frost.
        var singles = new List<MeshRenderer>(painter.Renderers.Count);
        foreach (var renderer in painter.Renderers)
        {
            // The body is left out because FreezeControl receives it separately, and the ice
            // because it is the frost effect itself. The ice is recognised by its direct parent,
            // so a block nested any deeper under FreezeIce would slip into the list.
            if (!ReferenceEquals(renderer, body) && !frostFree.Contains(renderer) && !ReferenceEquals(renderer.SceneObject.Transform.Parent, ice.Transform))
            {
                singles.Add(renderer);
            }
        }

        var singleRenderers = singles.ToArray();
        var animator = root.AddComponent<Animator>(a =>
        {
            // The names bound here are the CharacterBones constants, so renaming a bone means
            // keeping the controller's names in step.
            foreach (var (name, bone) in bones)
            {
                a.Bind(name, bone);
            }

            a.Controller = CharacterAnimations.Controller;
        });
        var animationEvent = root.AddComponent<AnimationEvent>();
        var footTail = root.AddComponent<FootTail>(f =>
        {
            f.leftFootPoint = leftFoot;
            f.rightFootPoint = rightFoot;
        });
        // The frost gets the body apart from the other renderers, and the same array is also given
        // to the model as SingleRenderers.
        var freeze = root.AddComponent<FreezeControl>(f =>
        {
            f.freezeIce = ice;
            f.bodyRenderer = body;
            f.singleRenders = singleRenderers;
        });
        // Only the sweat and steam are driven from here. The sparkles go out through the model as
        // HealthFx, for other code to switch on.
        var hot = root.AddComponent<HotControl>(h =>
        {
            h.normalSweatFx = lightSweat;
            h.weakSweatFx = heavySweat;
            h.deathHotFx = steam;
        });
        // Built without the painter and after the frost list is closed, so the bar never takes the
        // frost.
        var healthBar = HealthBarBuilder.Build(host, root.Transform);

        // A separate dictionary over the same Transforms, again matching names exactly and by
        // case.
        var boneTable = new Dictionary<string, Transform>(bones, StringComparer.Ordinal);
        return new CharacterModel(wardrobe)
        {
            Root = root,
            Rigidbody = rigidbody,
            Collider = collider,
            Animator = animator,
            AnimationEvent = animationEvent,
            FootTail = footTail,
            FreezeControl = freeze,
            HotControl = hot,
            HealthBar = healthBar,
            CameraLookAtTarget = lookAt,
            HeadTop = headTop,
            BodyRenderer = body,
            NormalMaterial = normal,
            HideCoatMaterial = hideCoat,
            HidePantsMaterial = hidePants,
            HideCoatPant = hideBoth,
            SingleRenderers = singleRenderers,
            FreezeIce = ice,
            NormalSweatFx = lightSweat,
            WeakSweatFx = heavySweat,
            DeathHotFx = steam,
            HealthFx = sparkles,
            LeftFootPoint = leftFoot,
            RightFootPoint = rightFoot,
            Bones = boneTable,
        };
    }

    /// <summary>
    /// Each bone is created under its parent and placed in that parent's space, so moving the hips
    /// carries the whole figure and moving the torso carries the head and arms. Right limbs take
    /// the mirrored left position, so a change to the left one moves both. The arms are turned to
    /// their rest rotation here, before the animator binds them, because the clips are written as
    /// offsets from rest.
    /// </summary>
    private static Dictionary<string, Transform> BuildSkeleton(EngineHost host, Transform root)
    {
        var hips = Point(host, CharacterBones.Hips, root, FigureLayout.HipsPosition);
        var torso = Point(host, CharacterBones.Torso, hips, FigureLayout.TorsoPosition);
        var head = Point(host, CharacterBones.Head, torso, FigureLayout.HeadPosition);
        var armL = Point(host, CharacterBones.ArmL, torso, FigureLayout.ArmLPosition);
        armL.LocalRotation = FigureLayout.ArmRestRotation(isLeft: true);
        var armR = Point(host, CharacterBones.ArmR, torso, FigureLayout.Mirror(FigureLayout.ArmLPosition));
        armR.LocalRotation = FigureLayout.ArmRestRotation(isLeft: false);
        return new Dictionary<string, Transform>(StringComparer.Ordinal)
        {
            [CharacterBones.Hips] = hips,
            [CharacterBones.Torso] = torso,
            [CharacterBones.Head] = head,
            [CharacterBones.Eyes] = Point(host, CharacterBones.Eyes, head, FigureLayout.EyesPosition),
            [CharacterBones.Mouth] = Point(host, CharacterBones.Mouth, head, FigureLayout.MouthPosition),
            [CharacterBones.ArmL] = armL,
            [CharacterBones.ArmR] = armR,
            [CharacterBones.LegL] = Point(host, CharacterBones.LegL, hips, FigureLayout.LegLPosition),
            [CharacterBones.LegR] = Point(host, CharacterBones.LegR, hips, FigureLayout.Mirror(FigureLayout.LegLPosition)),
        };
    }

    /// <summary>
    /// The body bean. Clothing always covers it (every slot shows a model, the default look included), so it shows
    /// only through gaps, in skin; under the tight sun pieces it is not drawn at all, which is what the three
    /// "hide" materials do. A faint gloss is layered over it as its second material.
    /// </summary>
    private static MeshRenderer BuildBody(EngineHost host, FigurePainter painter, Transform torso, out Material normal, out Material hideCoat, out Material hidePants, out Material hideBoth)
    {
        normal = FigurePalette.Skin.CreateMaterial();
        normal.Name = "Body";
        // Three separate materials made from one palette entry, differing only in name, so each
        // clothing state has its own instance to swap in.
        hideCoat = Hidden("BodyHideCoat");
        hidePants = Hidden("BodyHidePants");
        hideBoth = Hidden("BodyHideCoatPant");
        var obj = host.CreateObject("Body", torso);
        obj.Transform.LocalPosition = FigurePieces.BodyPosition;
        obj.Transform.LocalScale = FigurePieces.BodyScale;
        // A lambda cannot capture an out parameter, so the material is copied to a local first.
        var first = normal;
        var gloss = painter.MaterialFor(FigurePalette.BodyGloss);
        var renderer = obj.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Capsule;
            // Order counts: the skin goes first because that is the slot the four body materials
            // take turns in, and the gloss stays second.
            r.SharedMaterials.SetAll(first, gloss);
        });
        // The body is created directly and not through painter.Place, so it is added to the list
        // by hand.
        painter.Renderers.Add(renderer);
        return renderer;

        static Material Hidden(string name)
        {
            var material = FigurePalette.Hidden.CreateMaterial();
            material.Name = name;
            return material;
        }
    }

    /// <summary>Big glossy eyes with a catch-light each, and the smile. Returns the renderers that stay free of frost.</summary>
    private static HashSet<MeshRenderer> BuildFace(EngineHost host, FigurePainter painter, Transform eyes, Transform mouth)
    {
        // Positions are relative to the eyes or mouth bone passed to Place, not to the head. The
        // two bones are separate so that a clip can squash the eyes for a blink, or flip the smile
        // with a negative y scale, without disturbing the other.
        var eyeL = new Piece(FigureAnchor.Head, "EyeL", MeshShape.Sphere, FigurePalette.Eye, new Vector3(-0.12f, 0f, 0f), new Vector3(0.09f, 0.13f, 0.06f));
        var shineL = new Piece(FigureAnchor.Head, "ShineL", MeshShape.Sphere, FigurePalette.EyeShine, new Vector3(-0.095f, 0.035f, 0.03f), new Vector3(0.035f, 0.035f, 0.02f));
        var smile = new Piece(FigureAnchor.Head, "Smile", MeshShape.Box, FigurePalette.Mouth, new Vector3(0f, 0f, 0.012f), Vector3.One) { Mesh = FigureMeshes.Smile };
        return new HashSet<MeshRenderer>
        {
            painter.Place(eyeL, eyes),
            painter.Place(eyeL.Mirrored(FigureAnchor.Head, "EyeR"), eyes),
            painter.Place(shineL, eyes),
            painter.Place(shineL.Mirrored(FigureAnchor.Head, "ShineR"), eyes),
            painter.Place(smile, mouth),
        };
    }

    /// <summary>
    /// A translucent block of ice. The frost stands it on the ground at scale (0.4, 0.01, 0.4) and grows it to
    /// (0.4, 0.9, 0.4), so the block inside is sized for that scale: 1.3 across and 2.3 tall around the figure.
    /// </summary>
    private static SceneObject BuildIce(EngineHost host, FigurePainter painter, Transform root)
    {
        var ice = host.CreateObject("FreezeIce", root);
        ice.Transform.LocalScale = new Vector3(0.4f, 0.9f, 0.4f);
        // The block's centre y, 1.3, is half its height of 2.6, so its underside stays on the
        // ground at any y scale. At 0.9 it reaches 2.34, and at 0.01 it is a sheet 0.026 thick.
        painter.Place(new Piece(FigureAnchor.Hips, "IceBlock", MeshShape.Box, FigurePalette.Ice, new Vector3(0f, 1.3f, 0f), new Vector3(3.3f, 2.6f, 3.3f)), ice.Transform);
        ice.SetActive(false);
        return ice;
    }

    /// <summary>
    /// Drops leave upward at 0.7 and gravity of 6 turns them after about 0.12 s, so by the end of
    /// their 0.6 s they are some 0.66 below the start. Even at the heavy rate about 16 × 0.6 ≈ 10
    /// are alive at once, well inside the capacity of 32. The end colour differs only in alpha, so
    /// drops fade without changing hue.
    /// </summary>
    private static SceneObject Sweat(EngineHost host, Transform head, string name, float rate, float size) =>
        Effect(host, name, head, FigurePieces.HeadCentre + new Vector3(0f, 0.1f, 0f), e =>
        {
            e.Kind = ParticleKind.Drop;
            e.RatePerSecond = rate;
            e.Capacity = 32;
            e.Lifetime = 0.6f;
            e.Shape = EmitterShape.Sphere;
            e.SphereRadius = 0.3f;
            e.StartVelocity = new Vector3(0f, 0.7f, 0f);
            e.VelocitySpread = new Vector3(0.9f, 0.3f, 0.4f);
            e.Gravity = new Vector3(0f, -6f, 0f);
            e.StartColor = new Color(0.62f, 0.86f, 1f, 0.95f);
            e.EndColor = new Color(0.62f, 0.86f, 1f, 0f);
            e.StartSize = size;
            e.EndSize = size * 0.7f;
            e.SimulationSpace = SimulationSpace.Local;
        });

    /// <summary>
    /// Hung on the root and not on a bone, so the steam keeps rising straight while the death pose
    /// slumps. The burst of 6 plus 10 a second over 1.3 s gives about 19 live puffs, under the 48
    /// allowed.
    /// </summary>
    private static SceneObject Steam(EngineHost host, Transform root) =>
        Effect(host, "DeathHotFx", root, new Vector3(0f, 1.1f, 0f), e =>
        {
            e.Kind = ParticleKind.Puff;
            e.RatePerSecond = 10f;
            e.Burst = 6;
            e.Capacity = 48;
            e.Lifetime = 1.3f;
            e.Shape = EmitterShape.Sphere;
            e.SphereRadius = 0.45f;
            e.StartVelocity = new Vector3(0f, 1f, 0f);
            e.VelocitySpread = new Vector3(0.3f, 0.2f, 0.3f);
            e.StartColor = new Color(1f, 1f, 1f, 0.75f);
            e.EndColor = new Color(1f, 0.93f, 0.86f, 0f);
            e.StartSize = 0.22f;
            e.EndSize = 0.65f;
            e.SizeRandomness = 0.3f;
            e.SimulationSpace = SimulationSpace.Local;
        });

    /// <summary>
    /// Centred at half the figure's height with a radius of 0.7, so sparkles start between y 0.3
    /// and 1.7. About 8 × 0.8 ≈ 6 live at once, each shrinking almost to nothing as it fades.
    /// </summary>
    private static SceneObject Sparkles(EngineHost host, Transform root) =>
        Effect(host, "HealthFx", root, new Vector3(0f, 1f, 0f), e =>
        {
            e.Kind = ParticleKind.Sparkle;
            e.RatePerSecond = 8f;
            e.Capacity = 24;
            e.Lifetime = 0.8f;
            e.Shape = EmitterShape.Sphere;
            e.SphereRadius = 0.7f;
            e.StartVelocity = new Vector3(0f, 0.5f, 0f);
            e.StartColor = new Color(1f, 0.9f, 0.36f, 1f);
            e.EndColor = new Color(1f, 1f, 1f, 0f);
            e.StartSize = 0.16f;
            e.EndSize = 0.02f;
            e.SpinSpeed = 180f;
            e.SimulationSpace = SimulationSpace.Local;
        });

    /// <summary>
    /// The emitter type is inferred from the configure delegate. The object is switched off only
    /// after it is set up, and nothing is emitted until a caller activates it.
    /// </summary>
    private static SceneObject Effect(EngineHost host, string name, Transform parent, Vector3 at, Action<ParticleEmitter> configure)
    {
        var obj = host.CreateObject(name, parent);
        obj.Transform.LocalPosition = at;
        obj.AddComponent(configure);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// An empty object used for bones and markers alike. The position is local to the parent, and
    /// rotation is left for the caller to set, as the arms do.
    /// </summary>
    private static Transform Point(EngineHost host, string name, Transform parent, Vector3 at)
    {
        var transform = host.CreateObject(name, parent).Transform;
        transform.LocalPosition = at;
        return transform;
    }
}

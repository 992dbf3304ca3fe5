/*
 * Assembles a simple runner in code and exposes the pieces that gameplay code needs to reach.
 * Build creates the root with its physics parts, hangs a model node and hips below it, adds torso,
 * head, limbs and effects, and finally binds the joints to an Animator. Controller describes the
 * idle and run clips and refers to joints by name, so its bone names must match those bound in
 * Build. Limb and Sweat make the repeated parts. The private constructor leaves Build as the way
 * to get a figure, and it fills all the properties before returning.
 */
using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content;

/// <summary>
/// A plain runner of rounded primitives with what the character needs from its model: a body with a rigid body
/// and a capsule collider, the camera's look-at point, a body renderer with its four material variants, the ice
/// block, the sweat, heat-death and health effects, foot points and an animator whose run clip sends footsteps.
/// </summary>
internal sealed class FigureStandIn
{
    /// <summary>
    /// Sizes the collider only. The visible parts have their own numbers, so changing this does not
    /// make the figure taller.
    /// </summary>
    public const float Height = 1.7f;

    private static readonly Color Skin = Hex("#FFD9B8");
    private static readonly Color Shirt = Hex("#FF8A5C");
    private static readonly Color Pants = Hex("#5C7CFA");
    private static readonly Color Shoe = Hex("#3B3350");
    private static readonly Color Ice = new(0.75f, 0.92f, 1f, 0.55f);

    private FigureStandIn(SceneObject root)
    {
        Root = root;
    }

    public SceneObject Root { get; }

    /// <summary>
    /// Null until Build assigns it, like the other properties marked null!. A new property of this
    /// kind needs its assignment in Build, as the compiler will not warn about a missing one.
    /// </summary>
    public Transform CameraLookAtTarget { get; private set; } = null!;

    public MeshRenderer BodyRenderer { get; private set; } = null!;

    public Material NormalMaterial { get; private set; } = null!;

    public Material HideCoatMaterial { get; private set; } = null!;

    public Material HidePantsMaterial { get; private set; } = null!;

    public Material HideCoatPant { get; private set; } = null!;

    public SceneObject IceBlock { get; private set; } = null!;

    public SceneObject NormalSweatFx { get; private set; } = null!;

    public SceneObject WeakSweatFx { get; private set; } = null!;

    public SceneObject HeatDeathFx { get; private set; } = null!;

    public SceneObject HealthFx { get; private set; } = null!;

    public Transform LeftFoot { get; private set; } = null!;

    public Transform RightFoot { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    public MeshRenderer[] OtherRenderers { get; private set; } = [];

    /// <summary>Builds the figure under <paramref name="parent"/>, feet on its origin, facing +Z. Call inside a build.</summary>
    public static FigureStandIn Build(EngineHost host, Transform? parent)
    {
        var root = host.CreateObject("Character", parent);
        var figure = new FigureStandIn(root);
        // Body and collider sit on the root, above the animated nodes, so the bob and lean of the
        // clips do not move the collider.
        root.AddComponent<Rigidbody>();
        root.AddComponent<CapsuleCollider>(c =>
        {
            // Centred at half the height, 0.85, so that the capsule spans 0 to 1.7 and its lowest
            // point rests on the root's origin.
            c.Center = new Vector3(0f, Height * 0.5f, 0f);
            c.Radius = 0.35f;
            c.Height = Height;
        });

        var model = Parts.Node(host, "Model", root.Transform, Vector3.Zero);
        // The hips carry torso, head and limbs, so moving or turning this one bone takes the whole
        // upper figure and the legs along. Positions below are relative to it: the head at 0.88
        // ends up 1.63 above the ground.
        var hips = Parts.Node(host, "Hips", model.Transform, new Vector3(0f, 0.75f, 0f));

        // The four variants are made with the same shirt colour and differ only in name, so
        // exchanging them does not change how this figure looks.
        figure.NormalMaterial = Parts.Lit("Body", Shirt);
        figure.HideCoatMaterial = Parts.Lit("Body (coat hidden)", Shirt);
        figure.HidePantsMaterial = Parts.Lit("Body (trousers hidden)", Shirt);
        figure.HideCoatPant = Parts.Lit("Body (coat and trousers hidden)", Shirt);
        var torso = Parts.Shape(host, "Torso", hips.Transform, MeshShape.Capsule, new Vector3(0f, 0.32f, 0f), new Vector3(0.95f, 0.95f, 0.8f), figure.NormalMaterial, castShadow: true);
        // The torso carries two materials, the body variant first and skin second. Code that
        // exchanges the variant must keep this order.
        torso.SharedMaterials.SetAll(figure.NormalMaterial, Parts.Lit("Skin", Skin));
        figure.BodyRenderer = torso;

        // The head and both hands are given this same material object, so a change to it shows on
        // all three.
        var skin = Parts.Lit("Skin", Skin);
        var head = Parts.Shape(host, "Head", hips.Transform, MeshShape.Sphere, new Vector3(0f, 0.88f, 0f), new Vector3(0.52f), skin, castShadow: true);
        // A leg of 0.62 from hips at 0.75 puts the foot's centre 0.13 above the ground at rest.
        var legLeft = Limb(host, "LegL", hips.Transform, new Vector3(-0.13f, 0f, 0f), 0.62f, Parts.Lit("Trousers", Pants), Parts.Lit("Shoe", Shoe), out var footLeft);
        var legRight = Limb(host, "LegR", hips.Transform, new Vector3(0.13f, 0f, 0f), 0.62f, Parts.Lit("Trousers", Pants), Parts.Lit("Shoe", Shoe), out var footRight);
        var armLeft = Limb(host, "ArmL", hips.Transform, new Vector3(-0.33f, 0.52f, 0f), 0.45f, Parts.Lit("Sleeve", Shirt), skin, out _);
        var armRight = Limb(host, "ArmR", hips.Transform, new Vector3(0.33f, 0.52f, 0f), 0.45f, Parts.Lit("Sleeve", Shirt), skin, out _);
        // The foot points are the end pieces themselves, children of the leg joints, so they
        // follow the swing of the run. The arms' tips are not needed and are discarded.
        figure.LeftFoot = footLeft;
        figure.RightFoot = footRight;
        figure.OtherRenderers = [head];

        // Hung on the root rather than the hips, so the camera's target does not bob with each
        // step.
        var look = Parts.Node(host, "LookAt", root.Transform, new Vector3(0f, 1.2f, 0f));
        figure.CameraLookAtTarget = look.Transform;

        // The ice block and the health glow belong to the root and stay level, while sweat and
        // heat belong to the hips and move with the body.
        figure.IceBlock = Parts.Shape(host, "IceBlock", root.Transform, MeshShape.Box, new Vector3(0f, 0.9f, 0f), new Vector3(1.2f, 2f, 1.2f), new Material("Ice", Ice) { IsTransparent = true }).SceneObject;
        figure.NormalSweatFx = Sweat(host, hips.Transform, "NormalSweat", 6f);
        figure.WeakSweatFx = Sweat(host, hips.Transform, "WeakSweat", 18f);
        figure.HeatDeathFx = Parts.Shape(host, "HeatDeath", hips.Transform, MeshShape.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(1.6f), Parts.Haze("Heat", new Color(1f, 0.45f, 0.2f, 0.35f))).SceneObject;
        figure.HealthFx = Parts.Shape(host, "HealthFx", root.Transform, MeshShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.3f, 0.02f, 1.3f), Parts.Haze("Health glow", new Color(0.45f, 1f, 0.55f, 0.45f))).SceneObject;
        // Only the health glow is switched off here. The other effects are handed over as created,
        // so their first state is for the caller to set.
        figure.HealthFx.SetActive(false);

        figure.Animator = model.AddComponent<Animator>(a => a.Controller = Controller());
        // Each name must equal one given to AddBone in Controller. The limb transforms are the
        // joints, not the visible capsules, so a limb turns about its upper end.
        figure.Animator.Bind("Hips", hips.Transform);
        figure.Animator.Bind("LegL", legLeft);
        figure.Animator.Bind("LegR", legRight);
        figure.Animator.Bind("ArmL", armLeft);
        figure.Animator.Bind("ArmR", armRight);
        return figure;
    }

    /// <summary>A limb hanging from its joint: an upper capsule and an end piece, its joint being the bone.</summary>
    private static Transform Limb(EngineHost host, string name, Transform parent, Vector3 joint, float length, Material upper, Material end, out Transform tip)
    {
        var limb = Parts.Node(host, name, parent, joint);
        // The capsule is centred halfway down, so its upper end meets the joint. Its Y scale is
        // 0.1 more than the length, 0.72 for a leg, which makes it overlap the joint and the end
        // piece.
        Parts.Shape(host, name + "Upper", limb.Transform, MeshShape.Capsule, new Vector3(0f, -length * 0.5f, 0f), new Vector3(0.5f, length + 0.1f, 0.5f), upper, castShadow: true);
        var endPiece = Parts.Shape(host, name + "End", limb.Transform, MeshShape.Sphere, new Vector3(0f, -length, 0.04f), new Vector3(0.2f, 0.16f, 0.28f), end);
        tip = endPiece.Transform;
        return limb.Transform;
    }

    private static SceneObject Sweat(EngineHost host, Transform parent, string name, float rate)
    {
        var fx = Parts.Node(host, name, parent, new Vector3(0f, 0.95f, 0f));
        // Rate times lifetime gives the drops alive at once: about 4 at a rate of 6, about 11 at
        // 18. Before the spread, a drop rises for 0.13 seconds and ends 0.6 units below its start.
        // The colour changes only in alpha, so drops fade out without shifting hue.
        fx.AddComponent<ParticleEmitter>(e =>
        {
            e.Kind = ParticleKind.Drop;
            e.Shape = EmitterShape.Sphere;
            e.SphereRadius = 0.3f;
            e.RatePerSecond = rate;
            e.Lifetime = 0.6f;
            e.StartVelocity = new Vector3(0f, 0.8f, 0f);
            e.VelocitySpread = new Vector3(0.8f, 0.3f, 0.8f);
            e.Gravity = new Vector3(0f, -6f, 0f);
            e.StartColor = new Color(0.55f, 0.85f, 1f, 0.9f);
            e.EndColor = new Color(0.55f, 0.85f, 1f, 0f);
            e.StartSize = 0.07f;
            e.EndSize = 0.05f;
        });
        return fx;
    }

    /// <summary>Idle and run; the run's footfalls call the footstep relay on the animator's object.</summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Runner stand-in");
        var hips = controller.AddBone("Hips");
        var legLeft = controller.AddBone("LegL");
        var legRight = controller.AddBone("LegR");
        var armLeft = controller.AddBone("ArmL");
        var armRight = controller.AddBone("ArmR");
        // Of all the parameters declared here and below, only the trigger Run leads to a state.
        // The others exist so that they can be set by name, and they do not alter the pose.
        foreach (var name in new[] { "NormalStatus", "HotStatus", "DampStatus", "ColdStatus" })
        {
            controller.AddBool(name);
        }

        foreach (var name in new[] { "HotValue", "RainValue", "ColdValue" })
        {
            controller.AddFloat(name);
        }

        foreach (var name in new[] { "Run", "HealthPos", "HotDeath", "RainDeath", "Die", "Dance", "Fail" })
        {
            controller.AddTrigger(name);
        }

        var idle = controller.AddState("Idle", new AnimationClip("Idle", 1.6f, loop: true, (pose, t) =>
        {
            // Clip time runs from 0 to 1, so one full sine wave makes the last pose meet the first
            // and the loop has no jump. The arms mirror each other by opposite signs and swing
            // between 2 and 6 degrees.
            var breathe = MathF.Sin(t * MathF.Tau);
            pose.OffsetFromRest(hips, new Vector3(0f, breathe * 0.012f, 0f));
            pose.RotateFromRest(armLeft, new Vector3(0f, 0f, -4f - (breathe * 2f)));
            pose.RotateFromRest(armRight, new Vector3(0f, 0f, 4f + (breathe * 2f)));
        }));
        var run = controller.AddState("Run", new AnimationClip(
            "Run",
            0.5f,
            loop: true,
            (pose, t) =>
            {
                // One wave covers two steps. Legs take opposite signs, and each arm goes against
                // the leg on its side. At time 0.25 swing is 1: the left leg turns 38 degrees and
                // the left arm -45.
                var swing = MathF.Sin(t * MathF.Tau);
                // The absolute value gives two bobs per cycle, one for each step. The hips are
                // lowest at 0.25 and 0.75, when the legs are furthest apart and the footprint
                // events below fire.
                pose.OffsetFromRest(hips, new Vector3(0f, MathF.Abs(MathF.Cos(t * MathF.Tau)) * 0.06f, 0f));
                pose.RotateFromRest(hips, new Vector3(8f, swing * 4f, 0f));
                pose.RotateFromRest(legLeft, new Vector3(swing * 38f, 0f, 0f));
                pose.RotateFromRest(legRight, new Vector3(-swing * 38f, 0f, 0f));
                pose.RotateFromRest(armLeft, new Vector3(-swing * 45f, 0f, -6f));
                pose.RotateFromRest(armRight, new Vector3(swing * 45f, 0f, 6f));
            },
            new ClipEvent(0.25f, "CreateLeftFootprint"),
            new ClipEvent(0.75f, "CreateRightFootprint")));
        controller.DefaultState = idle;
        // Run can be entered from any state, and no transition leads back, so the figure keeps
        // running once the trigger has fired.
        controller.AddAnyStateTransition(run, 0.15f).When("Run");
        return controller;
    }

    /// <summary>
    /// Runs while the static colours are initialised, so a mistyped constant fails at the first use
    /// of the class instead of giving a wrong colour.
    /// </summary>
    private static Color Hex(string text) =>
        Color.TryParseHex(text, out var color) ? color : throw new FormatException($"Figure: '{text}' is not a colour.");
}

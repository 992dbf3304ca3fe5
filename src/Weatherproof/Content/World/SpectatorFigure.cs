/*
 * Builds one spectator as a root holding a figure node, which in turn carries the body, the head
 * and two arm pivots. The animator on the root drives those four nodes as the controller's bones,
 * so hops, spins and leans move the figure while the root stays free to be placed and turned.
 */
using System.Numerics;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content.World;

/// <summary>A chunky spectator of primitives: capsule body, round head with two dots for eyes, capsule arms, and its animator.</summary>
internal static class SpectatorFigure
{
    /// <summary>
    /// Head and shoulder positions derive from these sizes, but the eyes' sideways and upward
    /// offsets are fixed numbers and need retuning if the head changes.
    /// </summary>
    private const float BodyHeight = 1f;
    private const float BodyDiameter = 0.62f;
    private const float HeadDiameter = 0.5f;
    private const float ArmLength = 0.55f;
    private const float ArmDiameter = 0.22f;

    public static SceneObject Build(EngineHost host, string name, Transform parent, Vector3 localPosition, AnimatorController controller, Material shirt, Material skin, Material eye)
    {
        var root = Parts.Node(host, name, parent, localPosition);
        var figure = Parts.Node(host, SpectatorAnimation.FigureBone, root.Transform, Vector3.Zero);

        // The capsule primitive is 0.5 across at scale 1.
        Parts.Shape(host, "Body", figure.Transform, MeshShape.Capsule, new Vector3(0f, BodyHeight * 0.5f, 0f), new Vector3(BodyDiameter * 2f, BodyHeight, BodyDiameter * 2f), shirt, castShadow: true);

        // 1 + 0.2 = 1.2: with a radius of 0.25 the head's underside is at 0.95, sunk 0.05 into the
        // body so no gap shows.
        var headY = BodyHeight + (HeadDiameter * 0.4f);
        var head = Parts.Node(host, SpectatorAnimation.HeadBone, figure.Transform, new Vector3(0f, headY, 0f));
        Parts.Shape(host, "Face", head.Transform, MeshShape.Sphere, Vector3.Zero, new Vector3(HeadDiameter), skin);
        Parts.Shape(host, "EyeLeft", head.Transform, MeshShape.Sphere, new Vector3(-0.09f, 0.04f, HeadDiameter * 0.45f), new Vector3(0.07f), eye);
        Parts.Shape(host, "EyeRight", head.Transform, MeshShape.Sphere, new Vector3(0.09f, 0.04f, HeadDiameter * 0.45f), new Vector3(0.07f), eye);

        var shoulderY = BodyHeight * 0.78f;
        // 0.31 + 0.077 = 0.387; the arm's inner side, 0.11 nearer, overlaps the body slightly.
        var shoulderX = (BodyDiameter * 0.5f) + (ArmDiameter * 0.35f);
        var left = Parts.Node(host, SpectatorAnimation.LeftArmBone, figure.Transform, new Vector3(-shoulderX, shoulderY, 0f));
        var right = Parts.Node(host, SpectatorAnimation.RightArmBone, figure.Transform, new Vector3(shoulderX, shoulderY, 0f));
        var armSize = new Vector3(ArmDiameter * 2f, ArmLength, ArmDiameter * 2f);
        // -0.275 + 0.11 = -0.165, so the arm reaches 0.11 above its pivot and 0.44 below, and
        // rotating the node swings it from the shoulder.
        var armOffset = new Vector3(0f, -(ArmLength * 0.5f) + (ArmDiameter * 0.5f), 0f);
        Parts.Shape(host, "Arm", left.Transform, MeshShape.Capsule, armOffset, armSize, shirt);
        Parts.Shape(host, "Arm", right.Transform, MeshShape.Capsule, armOffset, armSize, shirt);

        root.AddComponent<Animator>(a =>
        {
            // Bone names must match those the controller registered.
            a.Controller = controller;
            a.Bind(SpectatorAnimation.FigureBone, figure.Transform);
            a.Bind(SpectatorAnimation.HeadBone, head.Transform);
            a.Bind(SpectatorAnimation.LeftArmBone, left.Transform);
            a.Bind(SpectatorAnimation.RightArmBone, right.Transform);
        });
        return root;
    }
}

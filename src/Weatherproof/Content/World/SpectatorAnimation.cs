using System.Numerics;
using Weatherproof.Engine.Animation;
using Weatherproof.World;

namespace Weatherproof.Content.World;

/// <summary>
/// The crowd's animation: an idle sway, three celebrations (a jump, waving arms, a spin) and a sad slump, each
/// reached from any state by the trigger of its name. One controller is shared by every spectator of a finish.
/// </summary>
public static class SpectatorAnimation
{
    public const string Idle = "Idle";
    public const string Celebrate1 = "Celebrate1";
    public const string Celebrate2 = "Celebrate2";
    public const string Celebrate3 = "Celebrate3";
    public const string Sad = Target.SAD_TRIGGER;

    /// <summary>The bone that carries the whole figure (hops, spins, leans); the spectator's root stays free for turning.</summary>
    public const string FigureBone = "Figure";
    public const string HeadBone = "Head";
    public const string LeftArmBone = "ArmLeft";
    public const string RightArmBone = "ArmRight";

    private const float BlendSeconds = 0.15f;

    public static AnimatorController CreateController()
    {
        var controller = new AnimatorController("Spectator");
        var figure = controller.AddBone(FigureBone);
        var head = controller.AddBone(HeadBone);
        var left = controller.AddBone(LeftArmBone);
        var right = controller.AddBone(RightArmBone);

        // Arms hang down from the shoulder; turning about z by a negative angle swings the left arm out and up.
        var idle = new AnimationClip(Idle, 2f, loop: true, (pose, t) =>
        {
            var s = MathF.Sin(t * MathF.Tau);
            pose.RotateFromRest(figure, new Vector3(0f, 0f, 3f * s));
            pose.RotateFromRest(head, new Vector3(0f, 0f, -2f * s));
            pose.RotateFromRest(left, new Vector3(5f * s, 0f, -6f));
            pose.RotateFromRest(right, new Vector3(-5f * s, 0f, 6f));
        });
        var jump = new AnimationClip(Celebrate1, 0.6f, loop: true, (pose, t) =>
        {
            pose.OffsetFromRest(figure, new Vector3(0f, 0.45f * MathF.Sin(t * MathF.PI), 0f));
            var reach = 150f + (15f * MathF.Sin(t * MathF.PI));
            pose.RotateFromRest(left, new Vector3(0f, 0f, -reach));
            pose.RotateFromRest(right, new Vector3(0f, 0f, reach));
        });
        var wave = new AnimationClip(Celebrate2, 0.8f, loop: true, (pose, t) =>
        {
            var s = MathF.Sin(t * MathF.Tau);
            pose.OffsetFromRest(figure, new Vector3(0f, 0.06f * MathF.Abs(s), 0f));
            pose.RotateFromRest(left, new Vector3(0f, 0f, -(140f + (25f * s))));
            pose.RotateFromRest(right, new Vector3(0f, 0f, 140f - (25f * s)));
            pose.RotateFromRest(head, new Vector3(0f, 0f, 6f * s));
        });
        var spin = new AnimationClip(Celebrate3, 1f, loop: true, (pose, t) =>
        {
            pose.RotateFromRest(figure, new Vector3(0f, 360f * t, 0f));
            pose.OffsetFromRest(figure, new Vector3(0f, 0.15f * MathF.Sin(t * MathF.PI), 0f));
            pose.RotateFromRest(left, new Vector3(0f, 0f, -90f));
            pose.RotateFromRest(right, new Vector3(0f, 0f, 90f));
        });
        var slump = new AnimationClip(Sad, 0.8f, loop: false, (pose, t) =>
        {
            var s = t * t * (3f - (2f * t));
            pose.RotateFromRest(figure, new Vector3(12f * s, 0f, 0f));
            pose.OffsetFromRest(figure, new Vector3(0f, -0.05f * s, 0f));
            pose.ScaleFromRest(figure, new Vector3(1f, 1f - (0.06f * s), 1f));
            pose.RotateFromRest(head, new Vector3(28f * s, 0f, 0f));
            pose.RotateFromRest(left, new Vector3(10f * s, 0f, 4f * s));
            pose.RotateFromRest(right, new Vector3(10f * s, 0f, -4f * s));
        });

        controller.AddState(Idle, idle);
        foreach (var (name, clip) in new[] { (Celebrate1, jump), (Celebrate2, wave), (Celebrate3, spin), (Sad, slump) })
        {
            controller.AddTrigger(name);
            var state = controller.AddState(name, clip);
            controller.AddAnyStateTransition(state, BlendSeconds).When(name);
        }

        return controller;
    }
}

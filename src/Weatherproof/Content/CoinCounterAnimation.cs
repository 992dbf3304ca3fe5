using System.Numerics;
using Weatherproof.Engine.Animation;
using Weatherproof.UI;

namespace Weatherproof.Content;

/// <summary>
/// The money counter's pop as coins land: the counter swells and settles back. It plays once from its entry state
/// when the animation is first enabled, and again each time the trigger "Blow" fires.
/// </summary>
internal static class CoinCounterAnimation
{
    /// <summary>The bone the pop scales: the counter's content.</summary>
    public const string Bone = "Counter";

    public const float PopSeconds = 0.35f;

    /// <summary>The largest swell, as a factor on the counter's size.</summary>
    public const float PopScale = 1.3f;

    public static AnimatorController Create()
    {
        var controller = new AnimatorController("Coin counter");
        var bone = controller.AddBone(Bone);
        controller.AddTrigger(PlayUI.BLOW_TRIGGER);
        var blow = controller.AddState("Blow", new AnimationClip("Blow", PopSeconds, loop: false, (pose, t) =>
        {
            // Up fast, back with a small undershoot, like a coin dropping into a purse.
            var swell = t < 0.35f ? t / 0.35f : 1f - ((t - 0.35f) / 0.65f);
            var wobble = MathF.Sin(t * MathF.PI * 2f) * 0.04f * (1f - t);
            var factor = 1f + ((PopScale - 1f) * Easing(swell)) - wobble;
            pose.ScaleFromRest(bone, new Vector3(factor, factor, 1f));
        }));
        var rest = controller.AddState("Rest", new AnimationClip("Rest", 1f, loop: true));
        controller.DefaultState = blow;
        controller.AddTransition(blow, rest).AfterExitTime(1f);
        var again = controller.AddAnyStateTransition(blow).When(PlayUI.BLOW_TRIGGER);
        again.CanTransitionToSelf = true;
        return controller;
    }

    private static float Easing(float x) => x * x * (3f - (2f * x));
}

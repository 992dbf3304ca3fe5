using System.Numerics;

namespace Weatherproof.Engine.Tweening;

/// <summary>Tweens of a transform's placement, run by its host's <see cref="TweenSystem"/>.</summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public static Tween DoMove(this Transform transform, Vector3 target, float duration) =>
        Add(transform, Tween.ForTransform(System(transform), TweenKind.Move, transform, target, duration));

    /// <summary>Moves the local position to <paramref name="target"/>.</summary>
    public static Tween DoLocalMove(this Transform transform, Vector3 target, float duration) =>
        Add(transform, Tween.ForTransform(System(transform), TweenKind.LocalMove, transform, target, duration));

    /// <summary>Moves the local position to <paramref name="target"/> in units per second: the duration is the distance at the start over the speed.</summary>
    public static Tween DoLocalMoveAtSpeed(this Transform transform, Vector3 target, float speed) =>
        Add(transform, Tween.ForSpeed(System(transform), transform, target, speed));

    /// <summary>Scales the local scale to <paramref name="uniform"/> on every axis.</summary>
    public static Tween DoScale(this Transform transform, float uniform, float duration) =>
        DoScale(transform, new Vector3(uniform), duration);

    public static Tween DoScale(this Transform transform, Vector3 target, float duration) =>
        Add(transform, Tween.ForTransform(System(transform), TweenKind.Scale, transform, target, duration));

    /// <summary>Scales one axis of the local scale; the other two are left to whatever else writes them.</summary>
    public static Tween DoScaleX(this Transform transform, float target, float duration) =>
        Add(transform, Tween.ForTransform(System(transform), TweenKind.ScaleX, transform, new Vector3(target, 0f, 0f), duration));

    public static Tween DoScaleY(this Transform transform, float target, float duration) =>
        Add(transform, Tween.ForTransform(System(transform), TweenKind.ScaleY, transform, new Vector3(target, 0f, 0f), duration));

    public static Tween DoScaleZ(this Transform transform, float target, float duration) =>
        Add(transform, Tween.ForTransform(System(transform), TweenKind.ScaleZ, transform, new Vector3(target, 0f, 0f), duration));

    /// <summary>
    /// Shakes the local position around where it is when the shake starts and ends exactly there. The offset never
    /// leaves a sphere of radius <paramref name="strength"/>. <paramref name="vibrato"/> is direction changes per
    /// second; <paramref name="randomness"/> (degrees, 0–180) how far each change strays from straight back;
    /// <paramref name="fadeOut"/> shrinks the swings toward the end. Draws on the cosmetic random stream only.
    /// </summary>
    public static Tween DoShakePosition(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DoShakePosition(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>As the uniform shake, with a strength per axis: the offset stays within ±strength on each axis.</summary>
    public static Tween DoShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(transform, Tween.ForShake(System(transform), transform, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>Kills every running tween of this transform; returns how many.</summary>
    public static int DoKill(this Transform transform, bool complete = false) => System(transform).KillAll(transform, complete);

    private static TweenSystem System(Transform transform) => transform.SceneObject.Host.GetSystem<TweenSystem>();

    private static Tween Add(Transform transform, Tween tween)
    {
        if (!transform.SceneObject.IsAlive)
        {
            // Nothing to move: the tween is over before it began, and says nothing.
            tween.Kill();
            return tween;
        }

        return System(transform).Add(tween);
    }
}

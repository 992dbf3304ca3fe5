/*
 * Tells apart transform, getter-and-setter and timer tweens, which TweenSystem steps in one list.
 */
namespace Weatherproof.Engine.Tweening;

/// <summary>What a tween writes.</summary>
internal enum TweenKind
{
    Move,
    LocalMove,
    LocalMoveAtSpeed,
    Scale,
    ScaleX,
    ScaleY,
    ScaleZ,
    ShakePosition,
    Float,
    Vector,
    Delay,
}

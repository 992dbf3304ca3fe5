using System.Numerics;

namespace Weatherproof.Engine.Input;

/// <summary>
/// One finger on the screen this frame. <see cref="Position"/> is in screen pixels of the game view with the
/// origin at the bottom-left corner and +y up, the same space as <see cref="InputState.MousePosition"/>.
/// </summary>
/// <param name="FingerId">Stays the same for a finger from its <see cref="TouchPhase.Began"/> to its end.</param>
/// <param name="Phase">What the finger did this frame.</param>
/// <param name="Position">Screen pixels, bottom-left origin.</param>
/// <param name="DeltaPosition">Movement since the previous frame in screen pixels (zero when it began).</param>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition = default);

using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>
/// Projects world points to the screen for world-space canvases; the main camera implements it.
/// Screen space is the one of <see cref="Input.InputState"/>: game-view pixels, origin bottom-left, +y up.
/// </summary>
public interface IWorldToScreen
{
    /// <summary>False when the point cannot be seen from this camera (behind it); then the screen point is meaningless.</summary>
    bool TryWorldToScreen(Vector3 world, out Vector2 screen);
}

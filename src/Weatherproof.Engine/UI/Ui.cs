using System.Numerics;
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.UI;

/// <summary>
/// UI questions asked from game code: is the pointer over the UI, and how screen pixels and canvas reference units
/// relate. Screen: game-view pixels, bottom-left origin. Canvas: reference units of a screen-space canvas,
/// bottom-left origin; screen = canvas × <see cref="ScaleFactor(int, int)"/>.
/// </summary>
public static class Ui
{
    /// <summary>True when the mouse is over a graphic that takes the pointer (see <see cref="UiSystem.Raycast"/>).</summary>
    public static bool IsPointerOverElement(EngineHost host) => host.FindSystem<UiSystem>()?.IsPointerOverElement() ?? false;

    /// <summary>True when this frame's touch of <paramref name="fingerId"/> is over a graphic that takes the pointer; false without that touch.</summary>
    public static bool IsPointerOverElement(EngineHost host, int fingerId) => host.FindSystem<UiSystem>()?.IsPointerOverElement(fingerId) ?? false;

    /// <summary>Screen pixels per reference unit: the largest scale that shows the whole 1080 × 1920 reference area; 0 for an empty screen.</summary>
    public static float ScaleFactor(int screenWidth, int screenHeight) =>
        screenWidth <= 0 || screenHeight <= 0 ? 0f : MathF.Min(screenWidth / Canvas.ReferenceWidth, screenHeight / Canvas.ReferenceHeight);

    /// <summary>The screen-space canvas frame in reference units: at least 1080 × 1920, longer along the screen's longer side.</summary>
    public static Vector2 CanvasSize(int screenWidth, int screenHeight)
    {
        var s = ScaleFactor(screenWidth, screenHeight);
        return s > 0f ? new Vector2(screenWidth / s, screenHeight / s) : new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
    }

    public static Vector2 ScreenToCanvas(InputState screen, Vector2 screenPoint)
    {
        var s = ScaleFactor(screen.ScreenWidth, screen.ScreenHeight);
        return s > 0f ? screenPoint / s : Vector2.Zero;
    }

    public static Vector2 CanvasToScreen(InputState screen, Vector2 canvasPoint) =>
        canvasPoint * ScaleFactor(screen.ScreenWidth, screen.ScreenHeight);

    public static Vector2 ScreenToCanvas(EngineHost host, Vector2 screenPoint) => ScreenToCanvas(host.Input, screenPoint);

    public static Vector2 CanvasToScreen(EngineHost host, Vector2 canvasPoint) => CanvasToScreen(host.Input, canvasPoint);
}

using System.Numerics;

namespace Weatherproof.Hosting;

/// <summary>
/// Where the portrait game view sits in a window of any shape: as large as fits, centred, aspect kept, with bars
/// on the long sides. Window coordinates are pixels from the top-left (y down), as the windowing system gives them;
/// view coordinates are game-view pixels from the bottom-left (y up), as the engine's input and UI use them.
/// </summary>
/// <param name="X">Left edge in window pixels.</param>
/// <param name="Y">Top edge in window pixels.</param>
/// <param name="Width">Width in window pixels.</param>
/// <param name="Height">Height in window pixels.</param>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    /// <summary>The smallest view we draw; a window shrunk below it gets a scaled-down picture.</summary>
    public const int MinViewHeight = 160;

    /// <summary>
    /// The game-view size for a window: the letterboxed area itself, so it maps 1:1 onto window pixels (software
    /// rasterisers pay for every pixel), never taller than the reference height nor shorter than <see cref="MinViewHeight"/>.
    /// </summary>
    public static (int Width, int Height) ViewSizeFor(int windowWidth, int windowHeight)
    {
        var height = Math.Min(windowHeight, (int)(windowWidth * (float)ReferenceHeight / ReferenceWidth));
        height = Math.Clamp(height, MinViewHeight, ReferenceHeight);
        var width = (int)MathF.Round(height * (float)ReferenceWidth / ReferenceHeight);
        return (width, height);
    }

    /// <summary>The box a view of <paramref name="viewWidth"/> × <paramref name="viewHeight"/> fills in the window.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int viewWidth, int viewHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || viewWidth <= 0 || viewHeight <= 0)
        {
            return default;
        }

        var scale = MathF.Min((float)windowWidth / viewWidth, (float)windowHeight / viewHeight);
        var w = MathF.Round(viewWidth * scale);
        var h = MathF.Round(viewHeight * scale);

        // Whole-pixel placement keeps a 1:1 copy exactly on the pixel grid, with no resampling blur.
        return new Letterbox(MathF.Floor((windowWidth - w) * 0.5f), MathF.Floor((windowHeight - h) * 0.5f), w, h);
    }

    public bool IsEmpty => Width <= 0f || Height <= 0f;

    /// <summary>
    /// A window point (y down) as a game-view point (y up). Points over the bars fall outside 0..view size, which is
    /// right: a press there hits nothing. An empty box (minimised window) maps everything far outside the view.
    /// </summary>
    public Vector2 WindowToView(Vector2 window, int viewWidth, int viewHeight)
    {
        if (IsEmpty)
        {
            return new Vector2(-1e6f, -1e6f);
        }

        var x = (window.X - X) / Width * viewWidth;
        var yDown = (window.Y - Y) / Height * viewHeight;
        return new Vector2(x, viewHeight - yDown);
    }

    /// <summary>A game-view point (y up) as a window point (y down); the inverse of <see cref="WindowToView"/>.</summary>
    public Vector2 ViewToWindow(Vector2 view, int viewWidth, int viewHeight) =>
        new(X + (view.X / viewWidth * Width), Y + ((viewHeight - view.Y) / viewHeight * Height));
}

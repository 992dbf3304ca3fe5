namespace Weatherproof.Engine.Input;

/// <summary>The pointer, touch and keyboard state of the current frame, sampled once per frame from the platform.</summary>
public sealed class InputState
{
    /// <summary>Screen (game view) width in pixels.</summary>
    public int ScreenWidth { get; set; } = 1080;

    /// <summary>Screen (game view) height in pixels.</summary>
    public int ScreenHeight { get; set; } = 1920;
}

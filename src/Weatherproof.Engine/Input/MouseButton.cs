namespace Weatherproof.Engine.Input;

/// <summary>Mouse button numbers for <see cref="InputState.IsMouseButtonHeld"/> and its siblings.</summary>
public static class MouseButton
{
    /// <summary>The primary pointer button.</summary>
    public const int Left = 0;

    public const int Right = 1;

    public const int Middle = 2;

    /// <summary>How many buttons the input state tracks.</summary>
    public const int Count = 3;
}

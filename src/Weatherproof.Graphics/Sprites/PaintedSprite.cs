namespace Weatherproof.Graphics.Sprites;

/// <summary>
/// Where one painted sprite sits in the atlas, in atlas pixels, with its 9-slice border and its transparent
/// margin (padding) already scaled to pixels.
/// </summary>
public sealed record PaintedSprite(string Name, int X, int Y, int Width, int Height, Insets Border, Insets Padding);

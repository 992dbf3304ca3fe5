namespace Weatherproof.Graphics.Sprites;

/// <summary>
/// How to make one named sprite: its size in design units, pixels per unit, its 9-slice border and the
/// transparent margin (drop shadow) around its body, both in design units, and the drawing itself.
/// </summary>
internal sealed record SpriteRecipe(
    string Name,
    float Width,
    float Height,
    float Scale,
    Insets Border,
    Insets Padding,
    Action<SpritePainter> Paint)
{
    public int PixelWidth => (int)MathF.Ceiling(Width * Scale);

    public int PixelHeight => (int)MathF.Ceiling(Height * Scale);
}

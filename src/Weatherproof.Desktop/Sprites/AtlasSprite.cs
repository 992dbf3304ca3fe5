using Raylib_cs;

namespace Weatherproof.Desktop.Sprites;

/// <summary>
/// One named picture in the sprite atlas. <see cref="Border"/> is its 9-slice border and
/// <see cref="Padding"/> the transparent margin (mostly drop shadow) around its visible body,
/// both in atlas pixels; a layout rectangle means the body, so drawing grows it by the padding.
/// </summary>
public sealed record AtlasSprite(string Name, Rectangle Source, Insets Border, Insets Padding)
{
    public bool IsNineSlice => !Border.IsEmpty;

    public float Width => Source.Width;

    public float Height => Source.Height;
}

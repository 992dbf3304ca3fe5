using System.Numerics;
using Weatherproof.Engine.UI;

namespace Weatherproof.Desktop.Text;

/// <summary>The UI's text measure with the real fonts, so best-fit texts shrink exactly as far as they are drawn.</summary>
public sealed class FontMeasurer : ITextMeasurer
{
    /// <summary>Line advance in sizes, the same for measuring and drawing.</summary>
    public const float LineHeight = 1.2f;

    private readonly FontSet _fonts;

    public FontMeasurer(FontSet fonts)
    {
        _fonts = fonts;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontFace font, bool isBold) =>
        text.IsEmpty ? Vector2.Zero : _fonts.For(font).Measure(text, fontSize, LineHeight);
}

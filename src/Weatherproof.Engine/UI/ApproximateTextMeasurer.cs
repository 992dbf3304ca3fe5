using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>
/// Text measure without a font: a Latin glyph is 0.55 of the size wide (0.6 when bold), a CJK or other full-width
/// glyph a whole size, and a line 1.2 sizes tall. Close enough for layout decisions in headless runs.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float GlyphWidth = 0.55f;
    public const float BoldGlyphWidth = 0.6f;
    public const float LineHeight = 1.2f;

    public static ApproximateTextMeasurer Instance { get; } = new();

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontFace font, bool isBold)
    {
        if (text.IsEmpty)
        {
            return Vector2.Zero;
        }

        var narrow = isBold ? BoldGlyphWidth : GlyphWidth;
        var lines = 1;
        var widest = 0f;
        var line = 0f;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }

            if (char.IsLowSurrogate(c) || c == '\r')
            {
                continue;
            }

            line += IsFullWidth(c) ? 1f : narrow;
        }

        widest = MathF.Max(widest, line);
        return new Vector2(widest * fontSize, lines * LineHeight * fontSize);
    }

    private static bool IsFullWidth(char c) => c >= '\u2E80' && !(c >= '\uFF61' && c <= '\uFFDC');
}

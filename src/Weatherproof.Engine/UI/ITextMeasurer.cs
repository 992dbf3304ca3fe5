using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>
/// Measures text as the renderer will draw it, so best-fit texts shrink to fit their boxes. The desktop supplies
/// one with real font metrics; headless runs use <see cref="ApproximateTextMeasurer"/>. Lines break only at '\n'.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of the widest line and height of all lines, in the units of <paramref name="fontSize"/>.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontFace font, bool isBold);
}

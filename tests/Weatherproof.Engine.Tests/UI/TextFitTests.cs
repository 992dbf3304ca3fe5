/*
 * Checks how best fit shrinks text to its box, first by calling FitFontSize with the approximate
 * measurer, then through the draw list, where the UI system's measurer and the screen scale come
 * in.
 */
using System.Numerics;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class TextFitTests
{
    // The approximate measure: 0.55 × size per Latin glyph, 1 × size per CJK glyph, 1.2 × size per line.
    // Columns: text, font size, min size, box width, box height → fitted size.
    [Theory]
    [InlineData("Level 7", 40f, 10f, 400f, 100f, 40f)]
    [InlineData("Level 7", 40f, 10f, 154f, 100f, 40f)]
    [InlineData("Level 7", 40f, 10f, 100f, 100f, 25f)]
    [InlineData("Level 7", 40f, 30f, 100f, 100f, 30f)]
    [InlineData("ab\ncd", 50f, 10f, 400f, 60f, 25f)]
    [InlineData("前往Level 20", 60f, 10f, 300f, 200f, 46f)]
    [InlineData("", 40f, 10f, 1f, 1f, 40f)]
    public void BestFitShrinksToTheLargestWholeSizeThatFits(string value, float size, float min, float w, float h, float expected)
    {
        // "Level 7" is 7 × 0.55 = 3.85 times the size wide: 154 just fits 40, and 100 / 3.85 =
        // 25.97 goes down to 25. A minimum of 30 wins even though the text then overflows.
        var text = new Text { Value = value, FontSize = size, MinFontSize = min, BestFit = true };

        Assert.Equal(expected, text.FitFontSize(ApproximateTextMeasurer.Instance, new Vector2(w, h)));
    }

    [Fact]
    public void WithoutBestFitTheSizeIsKept()
    {
        var text = new Text { Value = "A long line that overflows", FontSize = 40f };

        Assert.Equal(40f, text.FitFontSize(ApproximateTextMeasurer.Instance, new Vector2(10, 10)));
    }

    [Fact]
    public void TheDrawListUsesTheFittedSizeAndTheSystemMeasurer()
    {
        // The screen has half the canvas's reference size, so the fitted 25 units are drawn at
        // 12.5 pixels.
        using var fx = new UiFixture(540, 960);
        var label = fx.Box("Label", 0, 0, 100, 100).AddComponent<Text>(t =>
        {
            t.Value = "Level 7";
            t.FontSize = 40f;
            t.BestFit = true;
        });

        var item = fx.DrawItemOf(label);
        Assert.Equal(25f, label.RenderedFontSize);
        Assert.Equal(12.5f, item.FontSize);

        fx.Ui.TextMeasurer = new FixedWidthMeasurer();
        // Building the list fits the text again with the new measurer: 7 × 14 = 98 fits in 100, 7
        // × 15 = 105 does not.
        fx.DrawList();
        Assert.Equal(14f, label.RenderedFontSize);
    }

    private sealed class FixedWidthMeasurer : ITextMeasurer
    {
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, FontFace font, bool isBold) => new(text.Length * fontSize, fontSize);
    }
}

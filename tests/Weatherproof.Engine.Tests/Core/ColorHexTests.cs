/*
 * Checks the throwing and the non-throwing colour parser against the same texts, so the two cannot
 * drift apart in what they accept.
 */
using Weatherproof.Engine.Core;

namespace Weatherproof.Engine.Tests.Core;

public class ColorHexTests
{
    // Columns: text, red, green, blue, alpha (0..255).
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#26304a", 0x26, 0x30, 0x4A, 255)]
    [InlineData("#FFD25AC0", 0xFF, 0xD2, 0x5A, 0xC0)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void ColoursAreReadFromSixOrEightHexDigits(string text, int r, int g, int b, int a)
    {
        // Each channel is its byte over 255, so 128 becomes about 0.502.
        var expected = new Color(r / 255f, g / 255f, b / 255f, a / 255f);

        Assert.Equal(expected, Color.FromHex(text));
        Assert.True(Color.TryParseHex(text, out var parsed));
        Assert.Equal(expected, parsed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("FF8000")]
    [InlineData("#FF800")]
    [InlineData("#FF8000F")]
    [InlineData("#GG8000")]
    [InlineData("#+F8000")]
    public void AnythingElseIsRefusedNamingTheText(string text)
    {
        // The rows cover empty text, a missing #, five and seven digits, and two texts of the
        // right length with a character that is no hex digit.
        Assert.False(Color.TryParseHex(text, out _));
        var error = Assert.Throws<FormatException>(() => Color.FromHex(text));
        Assert.Contains($"'{text}'", error.Message, StringComparison.Ordinal);
    }
}

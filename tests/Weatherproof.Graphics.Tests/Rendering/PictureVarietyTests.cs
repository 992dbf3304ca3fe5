using Weatherproof.Graphics.Rendering;

namespace Weatherproof.Graphics.Tests.Rendering;

/// <summary>The smoke test's judge of a saved frame: a picture has many colours and no colour covering nearly all of it.</summary>
public class PictureVarietyTests
{
    // Columns: what the frame shows, pixels, distinct colours, share of the commonest colour (percent), a picture?
    [Theory]
    [InlineData("a blank window", 10_000, 1, 100, false)]
    [InlineData("a cleared screen with a cursor", 10_000, 2, 99, false)]
    [InlineData("a lone 40-step gradient", 4_000, 40, 3, false)]
    [InlineData("just enough colours", 5_000, 50, 2, true)]
    [InlineData("one colour too few", 4_900, 49, 3, false)]
    [InlineData("a game frame", 20_000, 400, 30, true)]
    [InlineData("a frame behind a nearly full panel", 10_000, 200, 91, false)]
    [InlineData("a panel covering exactly the most allowed", 10_000, 200, 90, true)]
    public void AFrameIsAPictureWithEnoughColoursAndNoColourCoveringNearlyAll(string what, int pixels, int distinct, int topPercent, bool isPicture)
    {
        var frame = MakeFrame(pixels, distinct, topPercent);

        var (counted, share) = PictureVariety.Measure(frame);

        Assert.Equal(distinct, counted);
        Assert.Equal(topPercent / 100.0, share, 3);
        Assert.True(PictureVariety.IsPicture(counted, share) == isPicture, what);
    }

    [Fact]
    public void ColoursDifferingOnlyInAlphaCountApart()
    {
        uint[] frame = [0xFF000000, 0x80000000, 0xFF000000, 0x00000000];

        Assert.Equal((3, 0.5), PictureVariety.Measure(frame));
    }

    [Fact]
    public void AnEmptyFrameIsNoPicture()
    {
        var (distinct, share) = PictureVariety.Measure([]);

        Assert.False(PictureVariety.IsPicture(distinct, share));
    }

    /// <summary>The commonest colour covers the given share; the rest share the other pixels as evenly as they go.</summary>
    private static uint[] MakeFrame(int pixels, int distinct, int topPercent)
    {
        var frame = new uint[pixels];
        var top = pixels * topPercent / 100;
        for (var i = 0; i < pixels; i++)
        {
            frame[i] = i < top || distinct == 1 ? 0xFF336699u : 0xFF000000u + (uint)(1 + ((i - top) % (distinct - 1)));
        }

        return frame;
    }
}

/*
 * Checks that packed rectangles stay apart by at least the gap, both in made-up layouts and in the
 * game's own atlas. The layout tests turn text into sizes with Parse and hand them to
 * AtlasPacker.Pack, which returns places in the order of the sizes and the page height it needed.
 * OverlapWithGap then judges each pair once, as the order of the two makes no difference.
 */
using Weatherproof.Graphics.Sprites;

namespace Weatherproof.Graphics.Tests.Sprites;

public class AtlasPackerTests
{
    /// <summary>
    /// Some layouts force new rows: two widths of 48 make 96 on a page of 64, and five of 30 make
    /// 150 on one of 128. A width of 112 on 128 leaves only 16 for the gaps at both sides.
    /// </summary>
    public static TheoryData<string, int> Layouts => new()
    {
        // Columns: sizes as "WxH" separated by spaces, the page width.
        { "10x10", 64 },
        { "48x10 48x10", 64 },
        { "30x30 30x30 30x30 30x30 30x30", 128 },
        { "100x4 4x100 50x50 50x50 7x13 13x7 1x1 1x1", 256 },
        { "112x20 112x20 112x20", 128 },
        { "5x5 60x60 5x5 60x60 5x5 60x60 5x5", 160 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RectanglesNeverOverlapKeepTheirGapAndStayInsideAPowerOfTwoPage(string layout, int width)
    {
        var sizes = Parse(layout);

        var places = AtlasPacker.Pack(sizes, width, out var height);

        Assert.Equal(sizes.Length, places.Length);
        Assert.True(IsPowerOfTwo(height), $"height {height}");
        for (var i = 0; i < sizes.Length; i++)
        {
            var (x, y) = places[i];
            Assert.InRange(x, AtlasPacker.Gap, width - sizes[i].Width - AtlasPacker.Gap);
            Assert.InRange(y, AtlasPacker.Gap, height - sizes[i].Height - AtlasPacker.Gap);
            for (var j = i + 1; j < sizes.Length; j++)
            {
                Assert.False(OverlapWithGap(places[i], sizes[i], places[j], sizes[j]), $"{i} and {j} are closer than the gap");
            }
        }
    }

    [Fact]
    public void EverySpriteOfTheGamePacksApartInsideItsPage()
    {
        var (pixels, height, sprites) = SpriteAtlas.PaintAtlas(SpriteArt.All);

        // Four bytes per pixel for a single level: the pixels at this stage hold no mipmaps.
        Assert.Equal(SpriteAtlas.Width * height * 4, pixels.Length);
        Assert.Equal(SpriteArt.All.Count, sprites.Count);
        Assert.Equal(sprites.Count, sprites.Select(s => s.Name).Distinct(StringComparer.Ordinal).Count());
        for (var i = 0; i < sprites.Count; i++)
        {
            var a = sprites[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= SpriteAtlas.Width && a.Y + a.Height <= height, a.Name);
            for (var j = i + 1; j < sprites.Count; j++)
            {
                var b = sprites[j];
                Assert.False(OverlapWithGap((a.X, a.Y), (a.Width, a.Height), (b.X, b.Y), (b.Width, b.Height)), $"{a.Name} and {b.Name}");
            }
        }
    }

    /// <summary>
    /// The 60 is less than the page's 64, yet is refused because the gap is needed on both sides as
    /// well. The 10x10 before it fits, so the message has to name the right rectangle.
    /// </summary>
    [Fact]
    public void ASpriteWiderThanThePageIsRefusedWithItsSize()
    {
        var error = Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack([(10, 10), (60, 5)], 64, out _));

        Assert.Contains("60x5", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyListNeedsNoRoom()
    {
        Assert.Empty(AtlasPacker.Pack([], 64, out var height));
        Assert.InRange(height, 1, 2 * AtlasPacker.Gap);
    }

    private static (int Width, int Height)[] Parse(string layout) =>
        layout.Split(' ').Select(s => s.Split('x')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray();

    /// <summary>
    /// Taking 1 away flips the lowest set bit and those below it: 64 &amp; 63 is 0, but 96 &amp; 95
    /// is 64. Without the first test 0 would pass.
    /// </summary>
    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    /// <summary>
    /// Two rectangles clash only when they are too close on both axes. The comparisons are strict,
    /// so a distance of exactly the gap is allowed.
    /// </summary>
    private static bool OverlapWithGap((int X, int Y) a, (int Width, int Height) sa, (int X, int Y) b, (int Width, int Height) sb)
    {
        // Closer than the gap counts: filtering and mipmaps would bleed one into the other.
        var gap = AtlasPacker.Gap;
        return a.X < b.X + sb.Width + gap && b.X < a.X + sa.Width + gap && a.Y < b.Y + sb.Height + gap && b.Y < a.Y + sa.Height + gap;
    }
}

/*
 * Checks the mip levels MipChain lays one after another in a single byte array, from the source
 * picture down to one pixel. LevelCount and TotalBytes give the size, the caller allocates the
 * array, and Build fills it. The averaging tests use 2 × 2 pictures, whose only smaller level is
 * the last four bytes.
 */
using Weatherproof.Graphics.Rendering;

namespace Weatherproof.Graphics.Tests.Rendering;

public class MipChainTests
{
    // Columns: width, height, levels down to 1 × 1.
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(2048, 1024, 12)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 300, 9)]
    public void TheChainHalvesEachSideDownToOnePixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));

        var expected = 0;
        int w = width, h = height;
        for (var level = 0; level < levels; level++)
        {
            expected += w * h * 4;
            Assert.True(level < levels - 1 || (w == 1 && h == 1), $"level {level} is {w}x{h}");
            // Halving rounds down, and a side that has reached 1 stays there while the other goes
            // on: 5 × 3 becomes 2 × 1, then 1 × 1, for 60 + 8 + 4 = 72 bytes.
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        Assert.Equal(expected, MipChain.TotalBytes(width, height, 4));
    }

    [Fact]
    public void LevelZeroIsTheSourceAndAPlainPictureStaysPlainToTheLastPixel()
    {
        // The levels are 6 × 4, 3 × 2 and 1 × 1, so the last step also halves an odd width.
        const int width = 6, height = 4;
        var source = Fill(width * height, 200, 100, 50, 255);
        var chain = new byte[MipChain.TotalBytes(width, height, 4)];

        MipChain.Build(source, width, height, 4, chain);

        Assert.Equal(source, chain[..source.Length]);
        for (var i = 0; i < chain.Length; i += 4)
        {
            Assert.Equal(new byte[] { 200, 100, 50, 255 }, chain[i..(i + 4)]);
        }
    }

    [Fact]
    public void TransparentNeighboursDoNotDarkenAnEdge()
    {
        // Left column opaque red, right column fully transparent black: the halved pixel stays red, half covered.
        byte[] source =
        [
            255, 0, 0, 255, 0, 0, 0, 0,
            255, 0, 0, 255, 0, 0, 0, 0,
        ];
        var chain = new byte[MipChain.TotalBytes(2, 2, 4)];

        MipChain.Build(source, 2, 2, 4, chain);

        // Colour is weighted by alpha, so the clear pixels add no black; a plain mean would give
        // red 128. Alpha itself is a plain mean: 510 / 4 = 127.5, rounded up to 128.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, chain[^4..]);
    }

    [Fact]
    public void AWhollyTransparentBlockAveragesItsColourPlainly()
    {
        byte[] source = [100, 0, 0, 0, 200, 0, 0, 0, 100, 0, 0, 0, 200, 0, 0, 0];
        var chain = new byte[MipChain.TotalBytes(2, 2, 4)];

        MipChain.Build(source, 2, 2, 4, chain);

        // With every alpha 0 the weights add up to nothing to divide by, so the plain mean is
        // used: 600 / 4 = 150.
        Assert.Equal(new byte[] { 150, 0, 0, 0 }, chain[^4..]);
    }

    private static byte[] Fill(int pixels, byte r, byte g, byte b, byte a)
    {
        var bytes = new byte[pixels * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (r, g, b, a);
        }

        return bytes;
    }
}

/*
 * Checks what SpritePainter puts into its pixels, how Paint reads colours and blends ramps, and
 * that the finished atlas is complete. Most tests fill shapes given in design units, turn the
 * result into RGBA bytes with ToRgba8 and look at single pixels through Pixel. Expected bytes are
 * exact, except on a curved edge, where only partial cover is asked for.
 */
using System.Numerics;
using Weatherproof.Graphics.Rendering;
using Weatherproof.Graphics.Sprites;

namespace Weatherproof.Graphics.Tests.Sprites;

public class SpritePainterTests
{
    [Fact]
    public void AFilledShapeCoversItsInsideLeavesItsOutsideAndBlendsItsEdge()
    {
        // 2 pixels per unit: a circle of radius 4 at (5, 5) covers pixels 2..18.
        var painter = new SpritePainter(20, 20, 2f);
        painter.Fill(Shape.Circle(5, 5, 4), "#FF0000");

        var pixels = painter.ToRgba8();

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(pixels, 20, 10, 10));
        Assert.Equal(0, Pixel(pixels, 20, 0, 0)[3]);
        // The circle's top touches y = 2 at this column, so the pixel is partly covered and its
        // alpha is neither 0 nor 255.
        var edge = Pixel(pixels, 20, 10, 2)[3];
        Assert.InRange(edge, 1, 254);
    }

    /// <summary>
    /// The box spans -2 to 6 and so covers the 4 by 4 page with no edge in sight. Half red over
    /// blue gives 127.5, rounded to 128, at full alpha. On an empty page the red stays 255 and only
    /// alpha halves; premultiplied colour would give 128 for both.
    /// </summary>
    [Fact]
    public void PaintingOverHalfwayMixesAndStraightAlphaKeepsTheColour()
    {
        var painter = new SpritePainter(4, 4, 1f);
        painter.Fill(Shape.RoundBox(2, 2, 8, 8, 0), "#0000FF");
        painter.Fill(Shape.RoundBox(2, 2, 8, 8, 0), "#FF0000", opacity: 0.5f);
        var lone = new SpritePainter(4, 4, 1f);
        lone.Fill(Shape.RoundBox(2, 2, 8, 8, 0), "#FF0000", opacity: 0.5f);

        Assert.Equal(new byte[] { 128, 0, 128, 255 }, Pixel(painter.ToRgba8(), 4, 1, 1));
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, Pixel(lone.ToRgba8(), 4, 1, 1));
    }

    [Fact]
    public void TransparentPixelsTakeTheirNeighboursColourSoEdgesDoNotDarken()
    {
        var painter = new SpritePainter(16, 4, 1f);
        painter.Fill(Shape.RoundBox(2, 2, 4, 4, 0), "#00FF00");

        var pixels = painter.ToRgba8();

        // The box ends at x = 4, so this pixel is untouched, yet it must hold green at alpha 0:
        // filtering would otherwise mix black into the edge.
        Assert.Equal(new byte[] { 0, 255, 0, 0 }, Pixel(pixels, 16, 6, 1));
    }

    [Fact]
    public void AMeasuredFieldPaintsAsTheShapeDoes()
    {
        var shape = Shape.Star(8, 8, 7, 3, 5);
        var direct = new SpritePainter(32, 32, 2f);
        direct.Fill(shape, Paint.Solid("#FFAA00"));
        var measured = new SpritePainter(32, 32, 2f);
        // The field comes from a painter of the same size and scale, and the results must agree
        // byte for byte.
        measured.Fill(measured.Measure(shape, 1f), Paint.Solid("#FFAA00"));

        Assert.Equal(direct.ToRgba8(), measured.ToRgba8());
    }

    // Columns: hex, red, green, blue (0..255).
    [Theory]
    [InlineData("#FF8000", 255, 128, 0)]
    [InlineData("1a2B3c", 26, 43, 60)]
    [InlineData("#000000", 0, 0, 0)]
    public void HexColoursAreReadWithOrWithoutTheirHash(string hex, int r, int g, int b)
    {
        Assert.Equal(new Vector4(r / 255f, g / 255f, b / 255f, 0.25f), Paint.Hex(hex, 0.25f));
    }

    /// <summary>
    /// The linear ramp runs along x only, so y has no effect: x = -3 is clamped to the start, 5 is
    /// halfway and 30 is clamped to the end. The radial one has radius 5, and (50, 5) is 45 from
    /// its centre.
    /// </summary>
    [Fact]
    public void RampsClampBeyondTheirEnds()
    {
        var linear = Paint.Linear(Vector4.Zero, Vector4.One, 0, 0, 10, 0);
        var radial = Paint.Radial(Vector4.One, Vector4.Zero, 5, 5, 5);

        Assert.Equal(Vector4.Zero, linear.At(new Vector2(-3, 7)));
        Assert.Equal(new Vector4(0.5f), linear.At(new Vector2(5, -2)));
        Assert.Equal(Vector4.One, linear.At(new Vector2(30, 0)));
        Assert.Equal(Vector4.One, radial.At(new Vector2(5, 5)));
        Assert.Equal(Vector4.Zero, radial.At(new Vector2(50, 5)));
    }

    [Fact]
    public void ThePaintedAtlasHoldsEverySpriteAndItsWholeMipChain()
    {
        var atlas = SpriteAtlas.Paint();

        Assert.Equal(SpriteAtlas.Width, atlas.Width);
        Assert.Equal(MipChain.LevelCount(atlas.Width, atlas.Height), atlas.MipmapCount);
        Assert.Equal(MipChain.TotalBytes(atlas.Width, atlas.Height, 4), atlas.Pixels.Length);
        // Sequences are compared in order, so the sprites must stand in the same order as the
        // names.
        Assert.Equal(SpriteAtlas.Names, atlas.Sprites.Select(s => s.Name));

        // "white" is what untextured draws sample: its middle must be opaque white.
        var white = atlas.Sprites.Single(s => s.Name == "white");
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Pixel(atlas.Pixels, atlas.Width, white.X + (white.Width / 2), white.Y + (white.Height / 2)));
    }

    /// <summary>
    /// Rows follow each other without padding, four bytes per pixel: at width 20, pixel (10, 2) is
    /// bytes 200 to 203, the last being alpha. In an atlas with mipmaps this reads the first level,
    /// which starts at byte 0.
    /// </summary>
    private static byte[] Pixel(byte[] rgba, int width, int x, int y) => rgba[(((y * width) + x) * 4)..((((y * width) + x) * 4) + 4)];
}

/*
 * Checks the scaling between screen pixels and canvas units, whose reference area is 1080 × 1920.
 * The static Ui functions are tested on plain sizes, then the same scale is followed through the
 * draw list and the layout of a stretched element.
 */
using System.Numerics;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class CanvasScalingTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas is the screen
    /// divided by it. For 1080 × 1080 that is min(1, 0.5625), so the canvas is 1920 wide. A zero
    /// width gives scale 0, and the canvas falls back to the reference size.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1080, 0.5625f, 1920f, 1920f)]
    [InlineData(2160, 1920, 1f, 2160f, 1920f)]
    [InlineData(0, 960, 0f, 1080f, 1920f)]
    public void TheWholeReferenceAreaAlwaysFits(int width, int height, float scale, float canvasW, float canvasH)
    {
        Assert.Equal(scale, Ui.ScaleFactor(width, height), 4);
        var size = Ui.CanvasSize(width, height);
        Assert.Equal(canvasW, size.X, 2);
        Assert.Equal(canvasH, size.Y, 2);
    }

    [Fact]
    public void ScreenAndCanvasPointsConvertBothWays()
    {
        // Half the reference size gives a scale of 0.5, so canvas numbers are twice the screen
        // ones.
        using var fx = new UiFixture(540, 960);
        Assert.Equal(new Vector2(200, 400), Ui.ScreenToCanvas(fx.Host, new Vector2(100, 200)));
        Assert.Equal(new Vector2(100, 200), Ui.CanvasToScreen(fx.Host, new Vector2(200, 400)));
    }

    [Fact]
    public void DrawListGivesPixelsAndReferenceUnits()
    {
        using var fx = new UiFixture(540, 960);
        var image = fx.ImageBox("Panel", 100, 200, 400, 300);

        var item = fx.DrawItemOf(image);

        RectLayoutTests.AssertRect(new UiRect(50, 100, 200, 150), item.ScreenRect);
        RectLayoutTests.AssertRect(new UiRect(100, 200, 400, 300), item.ReferenceRect);
        Assert.Equal(0.5f, item.ScreenScale);
    }

    [Fact]
    public void AWiderScreenWidensTheCanvasAndStretchedElementsFollow()
    {
        using var fx = new UiFixture(1440, 1920);
        var bar = fx.Host.CreateObject("Bar", fx.Canvas.Transform).AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, 100);
        });

        // The scale is min(1.33, 1) = 1, so the canvas is 1440 wide. Y counts upwards: a bar 100
        // high hanging from the top starts at 1920 − 100.
        RectLayoutTests.AssertRect(new UiRect(0, 1820, 1440, 100), bar.Rect);
    }
}

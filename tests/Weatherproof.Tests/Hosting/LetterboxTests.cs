using System.Numerics;
using Weatherproof.Hosting;

namespace Weatherproof.Tests.Hosting;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 540, 960)] // the default window: the view is the window
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1200, 700, 394, 700)] // wide: bars left and right
    [InlineData(540, 2000, 540, 960)] // tall: bars above and below
    [InlineData(4000, 4000, 1080, 1920)] // never beyond the reference size
    [InlineData(50, 50, 90, 160)] // never below the smallest view
    [InlineData(0, 0, 90, 160)] // minimised
    public void ViewSizeFollowsTheWindowInPortrait(int windowWidth, int windowHeight, int viewWidth, int viewHeight)
    {
        Assert.Equal((viewWidth, viewHeight), Letterbox.ViewSizeFor(windowWidth, windowHeight));
    }

    [Theory]
    [InlineData(1200, 700, 394, 700, 403, 0, 394, 700)]
    [InlineData(540, 2000, 540, 960, 0, 520, 540, 960)]
    [InlineData(3000, 2000, 1080, 1920, 937, 0, 1125, 2000)] // a capped view scaled up to fill the height
    [InlineData(541, 960, 540, 960, 0, 0, 540, 960)] // an odd pixel left over goes to the right, not half to each side
    public void BoxIsCentredOnWholePixels(int windowWidth, int windowHeight, int viewWidth, int viewHeight, float x, float y, float w, float h)
    {
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(windowWidth, windowHeight, viewWidth, viewHeight));
    }

    [Theory]
    [InlineData(403f, 0f, 0f, 700f)] // the box's top-left corner is the view's top-left: y up from the bottom
    [InlineData(797f, 700f, 394f, 0f)] // bottom-right
    [InlineData(600f, 350f, 197f, 350f)] // middle
    [InlineData(100f, 350f, -303f, 350f)] // over the left bar: outside the view, so it hits nothing
    public void WindowPointsMapIntoTheViewWithYUp(float windowX, float windowY, float viewX, float viewY)
    {
        var box = Letterbox.Fit(1200, 700, 394, 700);

        var view = box.WindowToView(new Vector2(windowX, windowY), 394, 700);

        Assert.Equal(viewX, view.X, 3);
        Assert.Equal(viewY, view.Y, 3);
    }

    [Fact]
    public void MappingIsUndoneByItsInverseWhenTheViewIsScaled()
    {
        var box = Letterbox.Fit(3000, 2000, 1080, 1920);
        var point = new Vector2(1234.5f, 567.25f);

        var back = box.ViewToWindow(box.WindowToView(point, 1080, 1920), 1080, 1920);

        Assert.Equal(point.X, back.X, 2);
        Assert.Equal(point.Y, back.Y, 2);
    }

    [Fact]
    public void EmptyBoxPutsEveryPointFarOutsideTheView()
    {
        var box = Letterbox.Fit(0, 0, 90, 160);

        Assert.True(box.IsEmpty);
        var view = box.WindowToView(new Vector2(10f, 10f), 90, 160);
        Assert.True(view.X < -1000f && view.Y < -1000f);
        Assert.True(float.IsFinite(view.X) && float.IsFinite(view.Y));
    }
}

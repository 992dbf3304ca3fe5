/*
 * Checks which graphic, if any, lies under the pointer. Each test but the last places boxes on the
 * 1080 by 1920 canvas of a UiFixture, measured from the bottom-left. Some then call Raycast at a
 * point, which works without running a frame. Others queue mouse or touch input, call Play so that
 * frames sample it, and ask IsPointerOverElement, which uses the sampled pointer.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class PointerOverTests
{
    /// <summary>
    /// The box spans 100 to 300 on both axes and its edges count as inside, so 100 and 300 hit
    /// while 99 and 301 miss.
    /// </summary>
    [Theory]
    [InlineData(150, 150, true)]
    [InlineData(100, 100, true)]
    [InlineData(300, 300, true)]
    [InlineData(99, 150, false)]
    [InlineData(301, 150, false)]
    [InlineData(800, 1500, false)]
    public void MouseOverAnImageCountsAsOverTheUi(float x, float y, bool expected)
    {
        using var fx = new UiFixture();
        fx.ImageBox("Panel", 100, 100, 200, 200);
        fx.Input.MouseMoveTo(new Vector2(x, y));
        fx.Play();

        Assert.Equal(expected, Ui.IsPointerOverElement(fx.Host));
    }

    [Fact]
    public void ANonRaycastImageLetsThePointerThroughToWhatIsBelow()
    {
        using var fx = new UiFixture();
        var below = fx.ImageBox("Below", 100, 100, 200, 200);
        var overlay = fx.ImageBox("Overlay", 0, 0, 1080, 1920);
        // The overlay is created later and lies on top, so it would win at (150, 150) if it took
        // raycasts. At (600, 600) it is the only graphic, so the result there is null.
        overlay.RaycastTarget = false;

        Assert.Same(below, fx.Ui.Raycast(new Vector2(150, 150)));
        Assert.Null(fx.Ui.Raycast(new Vector2(600, 600)));
    }

    [Fact]
    public void AnInvisibleRaycastImageStillCatchesThePointer()
    {
        using var fx = new UiFixture();
        var blocker = fx.ImageBox("Blocker", 0, 0, 1080, 1920);
        // A fully clear colour takes the image out of the draw list but not out of hit testing;
        // the two asserts below check both halves.
        blocker.Color = Color.Clear;
        fx.Input.MouseMoveTo(new Vector2(600, 600));
        fx.Play();

        Assert.True(Ui.IsPointerOverElement(fx.Host));
        Assert.DoesNotContain(fx.DrawList(), i => ReferenceEquals(i.Source, blocker));
    }

    [Fact]
    public void TheTopmostGraphicIsTheLastDrawn()
    {
        using var fx = new UiFixture();
        var back = fx.ImageBox("Back", 100, 100, 200, 200);
        var front = fx.ImageBox("Front", 150, 150, 200, 200);
        // The child covers canvas 100 to 120, clear of the front box, which starts at 150. The
        // point (200, 200) lies in both back and front.
        var child = fx.ImageBox("Child", 0, 0, 20, 20, back.Transform);

        Assert.Same(front, fx.Ui.Raycast(new Vector2(200, 200)));
        Assert.Same(child, fx.Ui.Raycast(new Vector2(110, 110)));

        // Sibling order decides the drawing order, so moving the back box to the end makes it win
        // at the same point.
        back.Transform.SetAsLastSibling();
        Assert.Same(back, fx.Ui.Raycast(new Vector2(200, 200)));
    }

    [Fact]
    public void AHigherSortOrderCanvasIsOnTop()
    {
        using var fx = new UiFixture();
        var popup = fx.CreateCanvas("Popup", sortOrder: 10);
        var onPopup = fx.ImageBox("OnPopup", 100, 100, 200, 200, popup.Transform);
        // Created after the popup's image and with the same rect, so only the sort order, 10
        // against 0, can put the popup on top.
        fx.ImageBox("OnMain", 100, 100, 200, 200);

        Assert.Same(onPopup, fx.Ui.Raycast(new Vector2(150, 150)));
        // The draw list runs from bottom to top, so the winner of the raycast comes last.
        var order = fx.DrawList().ConvertAll(i => i.Source.Name);
        Assert.Equal(["OnMain", "OnPopup"], order);
    }

    [Fact]
    public void InactiveObjectsAndDisabledGraphicsAreIgnored()
    {
        using var fx = new UiFixture();
        var panel = fx.Box("Panel", 100, 100, 200, 200);
        var image = fx.ImageBox("Image", 0, 0, 200, 200, panel.Transform);

        // Switches off the parent object, the graphic and the canvas in turn. The first two are
        // switched on again before the next step, so each null has a single cause.
        panel.SetActive(false);
        Assert.Null(fx.Ui.Raycast(new Vector2(150, 150)));

        panel.SetActive(true);
        image.Enabled = false;
        Assert.Null(fx.Ui.Raycast(new Vector2(150, 150)));

        image.Enabled = true;
        fx.Canvas.Enabled = false;
        Assert.Null(fx.Ui.Raycast(new Vector2(150, 150)));
    }

    [Fact]
    public void AFingerIsOverTheUiOnlyWhileItsTouchIsOverAnElement()
    {
        using var fx = new UiFixture();
        fx.ImageBox("Button", 100, 100, 200, 200);
        fx.Input.TouchPress(7, new Vector2(150, 150));
        fx.Play();

        Assert.True(Ui.IsPointerOverElement(fx.Host, 7));
        // No touch with id 8 was ever pressed, so it is over nothing.
        Assert.False(Ui.IsPointerOverElement(fx.Host, 8));

        // The finger stays down but leaves the box, so a held touch alone is not enough.
        fx.Input.TouchMoveTo(7, new Vector2(600, 600));
        fx.Play();
        Assert.False(Ui.IsPointerOverElement(fx.Host, 7));
    }

    [Fact]
    public void TheTestAnswersForTheUiAsItIsNow()
    {
        using var fx = new UiFixture();
        var image = fx.ImageBox("Panel", 100, 100, 200, 200);
        fx.Input.MouseMoveTo(new Vector2(150, 150));
        fx.Play();
        Assert.True(Ui.IsPointerOverElement(fx.Host));

        // Moved away within the same frame: no stale answer.
        image.Transform.LocalPosition += new Vector3(500, 0, 0);
        // The box now starts at x 600 while the mouse is still at 150, and no frame has run since
        // the move.
        Assert.False(Ui.IsPointerOverElement(fx.Host));
    }

    [Fact]
    public void AStillMouseKeepsItsHighlightAndANewScreenSizeMovesIt()
    {
        using var fx = new UiFixture();
        var button = fx.ButtonBox("Button", 0, 0, 540, 960);
        fx.Input.MouseMoveTo(new Vector2(500, 900));
        fx.Play();
        // These frames bring no new mouse movement, and the highlight must survive them.
        fx.Host.RunFrames(3);
        Assert.True(button.IsHighlighted);

        // Half the pixels: the same mouse pixel is now at canvas (1000, 1800), off the button.
        fx.Input.ScreenWidth = 540;
        fx.Input.ScreenHeight = 960;
        fx.Host.RunFrame();
        Assert.False(button.IsHighlighted);
        // The canvas keeps its 1080 by 1920 reference size on the smaller screen, so its centre
        // stays at (540, 960).
        Assert.Equal(new Vector3(540, 960, 0), fx.Canvas.Transform.Position);
    }

    [Fact]
    public void ScaledToZeroIsNotHit()
    {
        using var fx = new UiFixture();
        var tip = fx.ImageBox("Tip", 100, 100, 200, 200);
        // Zero scale collapses the box onto its pivot at (100, 100), the very point queried below.
        // Since edges count as inside, this is the point most likely to give a false hit.
        tip.Transform.LocalScale = Vector3.Zero;

        Assert.Null(fx.Ui.Raycast(new Vector2(100, 100)));
    }

    [Fact]
    public void WithoutAnyCanvasNothingIsOverTheUi()
    {
        // Builds a bare host because UiFixture creates a canvas in its constructor.
        using var host = new Hosting.EngineHost(new Hosting.HeadlessPlatform(), new Hosting.HostOptions { Seed = 1, EchoLog = false });
        Assert.False(Ui.IsPointerOverElement(host));
        Assert.False(Ui.IsPointerOverElement(host, 0));
    }
}

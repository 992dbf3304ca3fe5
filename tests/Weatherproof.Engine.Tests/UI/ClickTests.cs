/*
 * Follows pointer input from scripted mouse and touch frames to button clicks. A test builds
 * controls with UiFixture, queues input on fx.Input, and calls Play to run it; queued input has no
 * effect before that. Most results are the button names that UiFixture.Record adds to a list, so
 * both the number and the order of clicks are compared. The main rules are that the topmost
 * graphic under the pointer takes it, and that a press becomes a click only if its release fits
 * the press.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class ClickTests
{
    // Back (100,100)-(300,300) and Front (200,200)-(400,400) overlap in (200,200)-(300,300); Front is drawn later.
    [Theory]
    [InlineData(250, 250, "Front")]
    [InlineData(150, 150, "Back")]
    [InlineData(350, 350, "Front")]
    [InlineData(500, 500, "")]
    public void AClickGoesToTheTopmostButtonOnly(float x, float y, string expected)
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Record(fx.ButtonBox("Back", 100, 100, 200, 200), clicks);
        UiFixture.Record(fx.ButtonBox("Front", 200, 200, 200, 200), clicks);

        fx.Input.MouseClick(new Vector2(x, y));
        fx.Play();

        // Joining the names makes an empty string mean no click, and two names would show a click
        // that reached both buttons.
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void APanelOverAButtonShieldsIt()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Record(fx.ButtonBox("Button", 100, 100, 200, 200), clicks);
        // A clear colour makes the panel invisible but not absent: it still takes the pointer.
        fx.ImageBox("Panel", 0, 0, 1080, 1920).Color = Color.Clear;

        fx.Input.MouseClick(new Vector2(150, 150));
        fx.Play();

        Assert.Empty(clicks);
    }

    [Fact]
    public void ANonInteractableButtonOnTopTakesTheClickAndDoesNothing()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Record(fx.ButtonBox("Below", 100, 100, 200, 200), clicks);
        var top = fx.ButtonBox("Top", 100, 100, 200, 200);
        UiFixture.Record(top, clicks);
        // The button stays a pointer target, so the click is used up here and doesn't fall through
        // to the one below.
        top.Interactable = false;

        fx.Input.MouseClick(new Vector2(150, 150));
        fx.Play();

        Assert.Empty(clicks);
    }

    [Fact]
    public void ALabelOnAButtonPassesTheClickToTheButton()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        var button = fx.ButtonBox("Button", 100, 100, 200, 200);
        UiFixture.Record(button, clicks);
        // The label is a child drawn over the whole button and has no click handler, so the click
        // must pass up to its parent.
        fx.Box("Label", 0, 0, 200, 200, button.Transform).AddComponent<Text>(t => t.Value = "Next");

        fx.Input.MouseClick(new Vector2(150, 150));
        fx.Play();

        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void PressOnOneButtonAndReleaseOnAnotherClicksNeither()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Record(fx.ButtonBox("A", 100, 100, 100, 100), clicks);
        UiFixture.Record(fx.ButtonBox("B", 400, 100, 100, 100), clicks);

        // The release has to be over the control that was pressed; being over some button is not
        // enough.
        fx.Input.MouseDrag(new Vector2(150, 150), new Vector2(450, 150));
        fx.Play();

        Assert.Empty(clicks);
    }

    [Fact]
    public void DraggingOffAndBackOntoAButtonIsADragNotAClick()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        var button = fx.ButtonBox("A", 100, 100, 100, 100);
        UiFixture.Record(button, clicks);

        fx.Input.MousePress(new Vector2(150, 150)).MouseMoveTo(new Vector2(600, 600));
        fx.Play();
        // The button stays pressed while the pointer is away, yet is drawn without its pressed
        // tint.
        Assert.True(button.IsPressed);
        Assert.Equal(Color.White, fx.DrawItemOf(button.TargetGraphic!).Color);

        // The release is about 14 units from the press, inside the slop, so only the earlier
        // excursion rules out the click.
        fx.Input.MouseMoveTo(new Vector2(160, 160)).MouseRelease();
        fx.Play();

        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
    }

    // A pointer may wobble a little on the way up and still click; further than the slop it is a drag (the slop
    // is 16 reference units, 16 pixels on this 1080-wide screen).
    [Theory]
    [InlineData(0f, true)]
    [InlineData(12f, true)]
    [InlineData(30f, false)]
    [InlineData(90f, false)]
    public void OnlyAPointerThatStaysNearWhereItWentDownClicks(float stray, bool isClick)
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Record(fx.ButtonBox("Wide", 100, 100, 400, 100), clicks);

        // Even the longest stray ends at x = 240, still on the button (100 to 500), so distance
        // alone decides. Mouse and touch each run the case, hence two clicks or none.
        fx.Input.MouseDrag(new Vector2(150, 150), new Vector2(150 + stray, 150));
        fx.Input.TouchDrag(0, new Vector2(150, 150), new Vector2(150 + (stray / 2), 150), new Vector2(150 + stray, 150));
        fx.Play();

        Assert.Equal(isClick ? ["Wide", "Wide"] : [], clicks);
    }

    [Fact]
    public void AControlThatTakesDragsIsClickedByOneThatEndsOverIt()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        var button = fx.ButtonBox("Wide", 100, 100, 400, 100);
        // Lifts the distance rule for this control; the release must still be over it.
        button.IsClickedByDrag = true;
        UiFixture.Record(button, clicks);

        fx.Input.MouseDrag(new Vector2(150, 150), new Vector2(450, 150));
        fx.Input.TouchDrag(0, new Vector2(150, 150), new Vector2(350, 150), new Vector2(900, 150));
        fx.Play();

        // The touch ended off the control: no click for it.
        Assert.Equal(["Wide"], clicks);
    }

    [Fact]
    public void APressStrayingAndComingBackStillIsADrag()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Record(fx.ButtonBox("Wide", 100, 100, 400, 100), clicks);

        // Strays 200 units and returns to the very point of the press: once a drag, a press stays
        // one.
        fx.Input.TouchDrag(0, new Vector2(150, 150), new Vector2(350, 150), new Vector2(150, 150));
        fx.Play();

        Assert.Empty(clicks);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameClicksOnce()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        var button = fx.ButtonBox("Button", 100, 100, 100, 100);
        UiFixture.Record(button, clicks);

        // The button is up both before and after this frame, so code that only compared held
        // states between frames would miss the click.
        fx.Input.MouseClickWithinFrame(new Vector2(150, 150)).Idle(2);
        fx.Play();

        Assert.Equal(["Button"], clicks);
        Assert.False(button.IsPressed);

        // Up and down again between two frames while held: the earlier press clicks, the new one waits for its release.
        fx.Input.MousePress(new Vector2(150, 150)).Frame(f => f.MouseClicksWithinFrame.Add(MouseButton.Left));
        fx.Play();
        // The extra click closes the press that was held; the press that follows it in the same
        // frame is still down.
        Assert.Equal(["Button", "Button"], clicks);
        Assert.True(button.IsPressed);

        fx.Input.MouseRelease();
        fx.Play();
        Assert.Equal(["Button", "Button", "Button"], clicks);
    }

    [Fact]
    public void AGroupThatIsNotInteractableSilencesItsButtons()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        var panel = fx.Box("Panel", 0, 0, 500, 500);
        var group = panel.AddComponent<CanvasGroup>(g => g.Interactable = false);
        UiFixture.Record(fx.ButtonBox("Button", 100, 100, 100, 100, panel.Transform), clicks);

        fx.Input.MouseClick(new Vector2(150, 150));
        fx.Play();
        Assert.Empty(clicks);

        // The group's setting is read when input arrives, so turning it on revives the button
        // without rebuilding anything.
        group.Interactable = true;
        fx.Input.MouseClick(new Vector2(150, 150));
        fx.Play();
        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void ATouchTapClicksAndACancelledTouchDoesNot()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Record(fx.ButtonBox("Button", 100, 100, 100, 100), clicks);

        fx.Input.TouchTap(0, new Vector2(150, 150));
        fx.Play();
        Assert.Equal(["Button"], clicks);

        // A cancelled touch ends the press without a click, even though it never left the button.
        fx.Input.TouchPress(1, new Vector2(150, 150)).TouchCancel(1);
        fx.Play();
        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void TwoFingersOnTwoButtonsClickBoth()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        UiFixture.Record(fx.ButtonBox("A", 100, 100, 100, 100), clicks);
        UiFixture.Record(fx.ButtonBox("B", 400, 100, 100, 100), clicks);

        // The fingers lift in the reverse order, which shows that each touch keeps its own pressed
        // control and that clicks follow the releases.
        fx.Input.TouchPress(0, new Vector2(150, 150)).TouchPress(1, new Vector2(450, 150)).TouchRelease(1).TouchRelease(0);
        fx.Play();

        Assert.Equal(["B", "A"], clicks);
    }

    [Fact]
    public void APressedButtonShrinksAndDarkensWhileHeld()
    {
        using var fx = new UiFixture();
        var button = fx.ButtonBox("Button", 100, 100, 200, 100);
        var image = (Image)button.TargetGraphic!;

        fx.Input.MousePress(new Vector2(200, 150));
        fx.Play();
        var pressed = fx.DrawItemOf(image);
        fx.Input.MouseRelease();
        fx.Play();
        var released = fx.DrawItemOf(image);

        // 95 % of 200 × 100; only the drawn size shrinks while held, and it returns on release.
        Assert.Equal(new Vector2(190, 95), pressed.Size);
        Assert.Equal(button.PressedTint, pressed.Color);
        Assert.Equal(new Vector2(200, 100), released.Size);
        // The mouse still rests on the button after the release, so it shows the highlight and not
        // its normal look.
        Assert.Equal(button.HighlightedTint, released.Color);
    }

    [Fact]
    public void ADisabledButtonIsDrawnInItsDisabledTint()
    {
        using var fx = new UiFixture();
        var button = fx.ButtonBox("Button", 100, 100, 200, 100);
        button.Interactable = false;

        // No frame is played: the tint follows from the current state when the draw list is read.
        Assert.Equal(button.DisabledTint, fx.DrawItemOf(button.TargetGraphic!).Color);
    }

    [Fact]
    public void ListenersRunInOrderAndCanBeRemoved()
    {
        using var fx = new UiFixture();
        var calls = new List<int>();
        var button = fx.ButtonBox("Button", 100, 100, 100, 100);
        // A named function, because removal needs an equal delegate; the inline lambda above could
        // not be passed again.
        void Second() => calls.Add(2);
        button.OnClick.AddListener(() => calls.Add(1));
        button.OnClick.AddListener(Second);

        fx.Input.MouseClick(new Vector2(150, 150));
        fx.Play();
        button.OnClick.RemoveListener(Second);
        fx.Input.MouseClick(new Vector2(150, 150));
        fx.Play();
        button.OnClick.RemoveAllListeners();
        fx.Input.MouseClick(new Vector2(150, 150));
        fx.Play();

        // The first click runs both listeners, the second only the one left, and the third none.
        Assert.Equal([1, 2, 1], calls);
    }

    /// <summary>
    /// The target under a release is looked up when that release is handled, not once for the whole
    /// frame, so changes made by an earlier click count.
    /// </summary>
    [Fact]
    public void APanelOpenedByAClickShieldsALaterReleaseInTheSameFrame()
    {
        using var fx = new UiFixture();
        var clicks = new List<string>();
        var a = fx.ButtonBox("A", 100, 100, 100, 100);
        UiFixture.Record(a, clicks);
        UiFixture.Record(fx.ButtonBox("B", 400, 100, 100, 100), clicks);
        var modal = fx.ImageBox("Modal", 0, 0, 1080, 1920);
        modal.SceneObject.SetActive(false);
        a.OnClick.AddListener(() => modal.SceneObject.SetActive(true));

        fx.Input.TouchPress(0, new Vector2(150, 150)).TouchPress(1, new Vector2(450, 150));
        // Both fingers must lift in one frame. The first release opens the modal, which then
        // covers B when the second is handled.
        fx.Input.Frame(f =>
        {
            f.SetTouch(new Touch(0, TouchPhase.Ended, new Vector2(150, 150)));
            f.SetTouch(new Touch(1, TouchPhase.Ended, new Vector2(450, 150)));
        });
        fx.Play();

        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void AFailingListenerIsLoggedWhenTheHostCatchesHookFaults()
    {
        using var fx = new UiFixture();
        fx.Host.CatchHookExceptions = true;
        var calls = 0;
        var button = fx.ButtonBox("Button", 100, 100, 100, 100);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls++);

        fx.Input.MouseClick(new Vector2(150, 150));
        fx.Play();

        // One failing listener must not keep the ones after it from running.
        Assert.Equal(1, calls);
        Assert.True(fx.Host.Log.Contains("Button.OnClick listener on 'Button' failed: InvalidOperationException: boom"));
    }
}

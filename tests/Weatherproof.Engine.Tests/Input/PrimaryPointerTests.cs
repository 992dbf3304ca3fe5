/*
 * Tests how InputState merges mouse and touch into one pointer. A table of cases sets the left
 * button's level on both sides of BeginFrame, adds fingers where the case has a phase, and
 * compares the primary properties; a second test keeps the right button out of it.
 */
using System.Numerics;
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.Tests.Input;

/// <summary>The primary pointer is the first touch when there is one, else the mouse with its left button.</summary>
public class PrimaryPointerTests
{
    // Columns: left button last frame and now, the first touch's phase (null: no finger), then pressed, released, held, on the finger.
    [Theory]
    [InlineData(false, true, null, true, false, true, false)]
    [InlineData(true, true, null, false, false, true, false)]
    [InlineData(true, false, null, false, true, false, false)]
    [InlineData(false, false, null, false, false, false, false)]
    [InlineData(false, true, TouchPhase.Moved, false, false, true, true)]
    [InlineData(false, false, TouchPhase.Began, true, false, true, true)]
    [InlineData(true, false, TouchPhase.Stationary, false, false, true, true)]
    [InlineData(false, true, TouchPhase.Ended, false, true, false, true)]
    [InlineData(false, false, TouchPhase.Canceled, false, true, false, true)]
    public void AFingerSpeaksForThePointerOverTheMouse(bool wasHeld, bool isHeld, TouchPhase? phase, bool pressed, bool released, bool held, bool isTouch)
    {
        var input = new InputState { MousePosition = new Vector2(10, 20) };
        // Set before BeginFrame, this level becomes the previous frame's, which the edges are
        // measured against. True here and false afterwards is a release for the mouse alone, but
        // with a Stationary finger the same change is hidden and the pointer reads as held.
        input.SetMouseButton(MouseButton.Left, wasHeld);
        input.BeginFrame();
        input.SetMouseButton(MouseButton.Left, isHeld);
        if (phase is { } p)
        {
            input.AddTouch(new Touch(7, p, new Vector2(300, 400)));
            // A second finger that has just begun must not be picked: in the Moved case it would
            // turn pressed to true.
            input.AddTouch(new Touch(8, TouchPhase.Began, new Vector2(1, 1)));
        }

        Assert.Equal(pressed, input.WasPrimaryPressed);
        Assert.Equal(released, input.WasPrimaryReleased);
        Assert.Equal(held, input.IsPrimaryHeld);
        Assert.Equal(isTouch, input.TryGetPrimaryTouch(out var touch));
        Assert.Equal(isTouch ? new Vector2(300, 400) : new Vector2(10, 20), input.PrimaryPosition);
        // Without a finger the out value carries id 0, so the real finger uses 7 to be told apart
        // from it.
        Assert.Equal(isTouch ? 7 : 0, touch.FingerId);
    }

    [Fact]
    public void TheRightButtonIsNotThePointer()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetMouseButton(MouseButton.Right, true);

        Assert.False(input.WasPrimaryPressed);
        Assert.False(input.IsPrimaryHeld);
    }
}

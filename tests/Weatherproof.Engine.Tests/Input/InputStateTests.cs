/*
 * Checks InputState on its own, without a host: a test feeds it levels, reported presses or
 * touches and reads the answers back. BeginFrame is the boundary between frames, so edges and
 * touches from before it are gone after it, while a held level carries over. The last tests pass
 * values outside the accepted range and expect exceptions.
 */
using System.Numerics;
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void EdgesCompareWithThePreviousFrameOnly()
    {
        var state = new InputState();
        state.BeginFrame();
        state.SetMouseButton(MouseButton.Right, true);
        Assert.True(state.WasMouseButtonPressed(MouseButton.Right));

        // A source that reports the same level again does not press again.
        state.BeginFrame();
        state.SetMouseButton(MouseButton.Right, true);
        Assert.False(state.WasMouseButtonPressed(MouseButton.Right));
        Assert.True(state.IsMouseButtonHeld(MouseButton.Right));

        // Levels persist when a source says nothing.
        state.BeginFrame();
        Assert.True(state.IsMouseButtonHeld(MouseButton.Right));
        state.SetMouseButton(MouseButton.Right, false);
        Assert.True(state.WasMouseButtonReleased(MouseButton.Right));
    }

    [Fact]
    public void APressThatCameAndWentBetweenFramesShowsBothEdgesForOneFrame()
    {
        var state = new InputState();
        state.BeginFrame();
        state.ReportMousePress(MouseButton.Left);
        state.ReportMouseRelease(MouseButton.Left);
        // Only a press is reported for this key, yet both of its edges are expected below: with
        // the level up, the release follows from the press.
        state.ReportKeyPress(Key.Escape);
        state.ReportPadPress(PadButton.A);

        // Reports leave the level alone, so a click shorter than a frame shows up in the edges
        // only.
        Assert.False(state.IsMouseButtonHeld(MouseButton.Left));
        Assert.True(state.WasMouseButtonPressed(MouseButton.Left));
        Assert.True(state.WasMouseButtonReleased(MouseButton.Left));
        Assert.False(state.IsKeyHeld(Key.Escape));
        Assert.True(state.WasKeyPressed(Key.Escape));
        Assert.True(state.WasKeyReleased(Key.Escape));
        Assert.True(state.WasPadButtonPressed(PadButton.A));
        Assert.False(state.WasMouseButtonPressed(MouseButton.Right));

        state.BeginFrame();
        Assert.False(state.WasMouseButtonPressed(MouseButton.Left));
        Assert.False(state.WasMouseButtonReleased(MouseButton.Left));
        Assert.False(state.WasKeyPressed(Key.Escape));
        Assert.False(state.WasKeyReleased(Key.Escape));
        Assert.False(state.WasPadButtonPressed(PadButton.A));
    }

    [Fact]
    public void AReportedPressOfAKeyStillHeldIsAPlainPress()
    {
        var state = new InputState();
        state.BeginFrame();
        state.SetKey(Key.Enter, true);
        // Here the level is down, unlike in the short press above, so the report must not bring a
        // release with it for a key that is still held.
        state.ReportKeyPress(Key.Enter);
        Assert.True(state.WasKeyPressed(Key.Enter));
        Assert.False(state.WasKeyReleased(Key.Enter));
    }

    [Fact]
    public void TouchesBelongToOneFrame()
    {
        var state = new InputState();
        state.BeginFrame();
        state.AddTouch(new Touch(4, TouchPhase.Began, new Vector2(1, 2)));
        Assert.Equal(1, state.TouchCount);
        Assert.True(state.TryGetTouchByFinger(4, out var t));
        Assert.Equal(new Vector2(1, 2), t.Position);

        state.BeginFrame();
        Assert.Equal(0, state.TouchCount);
    }

    [Fact]
    public void MoreFingersThanTrackedAreDropped()
    {
        var state = new InputState();
        state.BeginFrame();
        // Three touches more than the limit are added; the extra ones must be ignored without an
        // exception.
        for (var i = 0; i < InputState.MaxTouches + 3; i++)
        {
            state.AddTouch(new Touch(i, TouchPhase.Began, Vector2.Zero));
        }

        Assert.Equal(InputState.MaxTouches, state.TouchCount);
    }

    /// <summary>
    /// The button is passed as a plain int, so the compiler cannot keep these values out and the
    /// check has to happen at run time.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void UnknownMouseButtonsAreAnError(int button)
    {
        var state = new InputState();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => state.IsMouseButtonHeld(button));
        Assert.Contains("Mouse buttons", ex.Message);
    }

    [Fact]
    public void TouchIndexBeyondTheCountIsAnError()
    {
        var state = new InputState();
        // With no touches the count is 0, so even index 0 lies past the end. The cast in the next
        // assertion compiles although 999 is not a key the state accepts.
        Assert.Throws<ArgumentOutOfRangeException>(() => state.GetTouch(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => state.IsKeyHeld((Key)999));
    }
}

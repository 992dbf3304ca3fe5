/*
 * Drives UserInput with scripted touches and mouse steps and compares the callbacks it makes with
 * an expected list. The constructor builds a canvas with one button and a reader whose callbacks
 * append lines such as "start 700,1200" to a shared list. Each scripted step takes one frame, so a
 * test queues its steps first and then calls Read once per step. The reader carries its moving
 * flag and prevPos from one read to the next, which is why earlier reads decide what a later one
 * reports.
 */
using System.Numerics;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;
using Weatherproof.Game;

namespace Weatherproof.Tests.Game;

/// <summary>
/// The gesture reader against a screen canvas with one button in its lower-left corner (0–400 × 0–400). Each case
/// runs a frame (which samples the scripted input) and then reads it, as the game manager does in a physics step.
/// </summary>
public class UserInputTests : GameTest
{
    /// <summary>
    /// The first point lies inside the button's 400 by 400 square, the second outside it on both
    /// axes.
    /// </summary>
    private static readonly Vector2 OverButton = new(200f, 200f);
    private static readonly Vector2 OffButton = new(700f, 1200f);

    /// <summary>
    /// Holds calls in the order they were made; tests clear it to look at a single read.
    /// </summary>
    private readonly List<string> _calls = new();
    private readonly UserInput _reader;

    public UserInputTests()
    {
        var canvas = Host.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var button = Host.CreateObject("Button", canvas.Transform);
        button.AddComponent<RectTransform>(rt =>
        {
            // With anchors and pivot all at zero, the button's lower-left corner sits on the
            // canvas's, so its size alone gives the 0 to 400 range.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(400f, 400f);
        });
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        _reader = Reader(withStationary: true);
    }

    // Columns: the first touch's phase, whether it is over the button, the mask, the expected call.
    [Theory]
    [InlineData(TouchPhase.Began, false, true, "start")]
    [InlineData(TouchPhase.Moved, false, true, "move")]
    [InlineData(TouchPhase.Stationary, false, true, "stationary")]
    [InlineData(TouchPhase.Ended, false, true, "end")]
    [InlineData(TouchPhase.Canceled, false, true, "")]
    [InlineData(TouchPhase.Canceled, false, false, "")]
    [InlineData(TouchPhase.Began, true, true, "")]
    [InlineData(TouchPhase.Moved, true, true, "")]
    [InlineData(TouchPhase.Ended, true, true, "")]
    [InlineData(TouchPhase.Began, true, false, "start")]
    [InlineData(TouchPhase.Stationary, true, false, "stationary")]
    [InlineData(TouchPhase.Ended, true, false, "end")]
    public void TheFirstTouchIsReportedByItsPhaseUnlessMaskedOverTheUi(TouchPhase phase, bool isOverButton, bool isMask, string expected)
    {
        var at = isOverButton ? OverButton : OffButton;
        // Finger id 5 rather than 0, so a reader that looked for a fixed id would fail here.
        Input.Frame(f => f.SetTouch(new Touch(5, phase, at)));
        Host.RunFrame();

        _reader.UserControl(isMask);

        // A canceled touch expects an empty list with or without the mask; Began off the button
        // expects "start 700,1200".
        Assert.Equal(expected.Length == 0 ? [] : new[] { $"{expected} {at.X:0},{at.Y:0}" }, _calls);
    }

    [Fact]
    public void OnlyTheFirstTouchCountsAndItLeavesTheMouseStateAlone()
    {
        // The first touch is masked by the button. The second touch and the pressed mouse are both
        // off it, so either would add a call, or change moving or prevPos, if the reader fell back
        // to them.
        Input.Frame(f =>
        {
            f.SetTouch(new Touch(1, TouchPhase.Stationary, OverButton));
            f.SetTouch(new Touch(2, TouchPhase.Began, OffButton));
            f.MousePosition = OffButton;
            f.SetMouseButton(MouseButton.Left, true);
        });
        Host.RunFrame();

        _reader.UserControl(isMask: true);

        Assert.Empty(_calls);
        Assert.False(_reader.moving);
        Assert.Equal(Vector3.Zero, _reader.prevPos);
    }

    [Fact]
    public void AFingerSlidingOffAButtonIsReportedOnceItIsOff()
    {
        // At x 200 and 380 the finger is still over the button and masked. At 420 it is past the
        // edge at 400, and its phase is Moved, so the first report is a move with no start before
        // it.
        Input.TouchPress(0, OverButton).TouchMoveTo(0, new Vector2(380f, 200f)).TouchMoveTo(0, new Vector2(420f, 200f));
        for (var i = 0; i < 3; i++)
        {
            Host.RunFrame();
            _reader.UserControl(isMask: true);
        }

        Assert.Equal(["move 420,200"], _calls);
    }

    [Fact]
    public void AHeldStillMouseReportsStartAndStationaryThenStationary()
    {
        // Puts the previous position where the press will be; without this the first read would
        // report a move instead of stationary.
        HoverAt(OffButton);
        Input.MousePress(OffButton).Idle(1);

        Read();
        Assert.Equal(["start 700,1200", "stationary 700,1200"], _calls);
        Assert.True(_reader.moving);

        _calls.Clear();
        Read();
        Assert.Equal(["stationary 700,1200"], _calls);
    }

    [Fact]
    public void APressWhereThePointerWasNotAtThePreviousReadReportsStartAndMove()
    {
        // The pointer was last read at 700,1200, so the press at 600,900 counts as a start and a
        // move within the same read.
        HoverAt(OffButton);
        Input.MousePress(new Vector2(600f, 900f));

        Read();

        Assert.Equal(["start 600,900", "move 600,900"], _calls);
    }

    // Columns: how far the mouse moves between two reads (pixels along x), the call the second read makes.
    [Theory]
    [InlineData(0f, "stationary")]
    [InlineData(0.5f, "stationary")]
    [InlineData(0.99f, "stationary")]
    [InlineData(1f, "move")]
    [InlineData(40f, "move")]
    [InlineData(-3f, "move")]
    public void AMoveShorterThanTheThresholdIsStationary(float dx, string expected)
    {
        // The first read records the press position and the second measures from it. A distance of
        // 0.99 is still stationary and exactly 1 is a move; -3 is a move too, so the direction
        // does not matter.
        Input.MousePress(OffButton).MouseMoveTo(OffButton + new Vector2(dx, 0f));
        Read();
        _calls.Clear();

        Read();

        // Compares only the word before the space, which keeps rounded coordinates out of the
        // check.
        Assert.Equal([expected], _calls.Select(c => c.Split(' ')[0]));
    }

    [Fact]
    public void ReleasingTheMouseReportsTheEnd()
    {
        Input.MousePress(OffButton).MouseMoveTo(new Vector2(710f, 1200f)).MouseRelease().Idle(1);
        // These two reads use up the press and the move, leaving the release for the read under
        // test.
        Read();
        Read();
        _calls.Clear();

        Read();
        Assert.Equal(["end 710,1200"], _calls);
        Assert.False(_reader.moving);

        // Nothing more once the release is over.
        _calls.Clear();
        Read();
        Assert.Empty(_calls);
    }

    [Fact]
    public void AMouseHeldOverTheUiWhileMaskedReportsNothingButIsStillTracked()
    {
        Input.MousePress(OverButton);

        Read(isMask: true);

        Assert.Empty(_calls);
        Assert.False(_reader.moving);
        // The position is recorded even while masked, but moving stays false because no start was
        // reported.
        Assert.Equal(new Vector3(OverButton, 0f), _reader.prevPos);
    }

    [Fact]
    public void WithoutTheMaskAMouseOverTheUiIsReported()
    {
        HoverAt(OverButton);
        Input.MousePress(OverButton);

        Read(isMask: false);

        Assert.Equal(["start 200,200", "stationary 200,200"], _calls);
    }

    [Fact]
    public void ReleasingOverTheUiWhileMaskedReportsNoEndAndTheNextPressNoStart()
    {
        HoverAt(OffButton);
        // Read by read: the press reports start and stationary, the move over the button is
        // masked, and so is the release, which leaves moving true. The fourth read therefore sees
        // a gesture still under way and reports the new press as a move only.
        Input.MousePress(OffButton).MouseMoveTo(OverButton).MouseRelease().MousePress(new Vector2(600f, 900f));
        Read();
        Read();
        Read();
        Assert.Equal(["start 700,1200", "stationary 700,1200"], _calls);
        Assert.True(_reader.moving);

        _calls.Clear();
        Read();
        Assert.Equal(["move 600,900"], _calls);
    }

    [Fact]
    public void WithoutAStationaryCallbackAStillPointerReportsNothing()
    {
        var reader = Reader(withStationary: false);
        Input.MouseMoveTo(OffButton);
        Host.RunFrame();
        reader.UserControl(isMask: true);
        // The three frames are a press, a held mouse, and a still touch with the mouse up. The
        // touch takes precedence in the last one, so the mouse release reports no end either.
        Input.MousePress(OffButton).Idle(1).Frame(f =>
        {
            f.SetMouseButton(MouseButton.Left, false);
            f.SetTouch(new Touch(0, TouchPhase.Stationary, OffButton));
        });

        Host.RunFrame();
        reader.UserControl(isMask: true);
        Assert.Equal(["start 700,1200"], _calls);

        _calls.Clear();
        Host.RunFrame();
        reader.UserControl(isMask: true);
        Host.RunFrame();
        reader.UserControl(isMask: true);
        Assert.Empty(_calls);
    }

    [Fact]
    public void AbsentCallbacksAreSkipped()
    {
        // Press, a 9 pixel move and release pass through the start, move and end paths with
        // nothing to call. The flag must still return to false, so tracking does not depend on the
        // callbacks.
        var reader = new UserInput(null, null, null, null, Host);
        Input.MousePress(OffButton).MouseMoveTo(OffButton + new Vector2(9f, 0f)).MouseRelease();

        for (var i = 0; i < 3; i++)
        {
            Host.RunFrame();
            reader.UserControl(isMask: false);
        }

        Assert.False(reader.moving);
    }

    private UserInput Reader(bool withStationary)
    {
        // Returns a callback that adds its own name and the point, rounded to whole pixels, to the
        // shared list.
        Action<Vector2> Record(string name) => p => _calls.Add($"{name} {p.X:0},{p.Y:0}");
        return withStationary
            ? new UserInput(Record("start"), Record("move"), Record("stationary"), Record("end"), Host)
            : new UserInput(Record("start"), Record("move"), Record("end"), Host);
    }

    /// <summary>One read with the mouse resting at <paramref name="at"/>, button up: the reader now knows where it is.</summary>
    private void HoverAt(Vector2 at)
    {
        // Call this before anything has been reported, since it also checks that the list is
        // empty.
        Input.MouseMoveTo(at);
        Read();
        Assert.Empty(_calls);
    }

    /// <summary>
    /// The frame has to run before the read, or the reader would see the previous step's input.
    /// </summary>
    private void Read(bool isMask = true)
    {
        Host.RunFrame();
        _reader.UserControl(isMask);
    }
}

/*
 * Plays scripted input through a headless engine host and checks what InputState shows frame by
 * frame. NewHost connects a script to a host, a test queues gestures on the script, and Record
 * runs frames and samples the input after each one. Queued steps are used up as frames run, so a
 * gesture has to be written before the frames that should show it. One test uses a script without
 * a host, since mistakes are raised while the script is being written.
 */
using System.Numerics;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.Tests.Input;

public class ScriptedInputSourceTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. The tests do this through a second variable,
    /// because a deconstructed tuple cannot be declared with using.
    /// </summary>
    private static (EngineHost Host, ScriptedInputSource Script) NewHost()
    {
        var script = new ScriptedInputSource();
        var host = new EngineHost(new HeadlessPlatform { Input = script }, new HostOptions { Seed = 1, EchoLog = false });
        return (host, script);
    }

    /// <summary>
    /// Samples after RunFrame returns, so entry i holds the input as frame i left it; a frame count
    /// of zero gives an empty list.
    /// </summary>
    private static List<T> Record<T>(EngineHost host, int frames, Func<InputState, T> read)
    {
        var seen = new List<T>();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            seen.Add(read(host.Input));
        }

        return seen;
    }

    [Fact]
    public void MouseDragReportsPressHeldAndReleaseOnTheirFrames()
    {
        var (host, script) = NewHost();
        using var owner = host;
        // Four points make five frames: a press at the first, a move for each of the other three,
        // and a release at the last point. The sixth frame recorded below shows that the release
        // edge lasts one frame.
        script.MouseDrag(new Vector2(10, 20), new Vector2(30, 20), new Vector2(30, 20), new Vector2(50, 60));

        var frames = Record(host, 6, s => (
            Pressed: s.WasMouseButtonPressed(MouseButton.Left),
            Held: s.IsMouseButtonHeld(MouseButton.Left),
            Released: s.WasMouseButtonReleased(MouseButton.Left),
            s.MousePosition));

        // frame: pressed, held, released, position
        Assert.Equal((true, true, false, new Vector2(10, 20)), frames[0]);
        Assert.Equal((false, true, false, new Vector2(30, 20)), frames[1]);
        Assert.Equal((false, true, false, new Vector2(30, 20)), frames[2]);
        Assert.Equal((false, true, false, new Vector2(50, 60)), frames[3]);
        Assert.Equal((false, false, true, new Vector2(50, 60)), frames[4]);
        Assert.Equal((false, false, false, new Vector2(50, 60)), frames[5]);
    }

    [Fact]
    public void TouchDragDeliversPhasesInOrderThenTheFingerIsGone()
    {
        var (host, script) = NewHost();
        using var owner = host;
        script.TouchDrag(3, new Vector2(100, 100), new Vector2(120, 100), new Vector2(120, 100), new Vector2(150, 90));

        // Null stands for a frame without a finger. The count is tested first because GetTouch(0)
        // throws when there is none.
        var frames = Record(host, 6, s => s.TouchCount == 0 ? ((TouchPhase, Vector2, Vector2)?)null : (s.GetTouch(0).Phase, s.GetTouch(0).Position, s.GetTouch(0).DeltaPosition));

        Assert.Equal((TouchPhase.Began, new Vector2(100, 100), Vector2.Zero), frames[0]);
        // The delta is this position minus the one a frame earlier: 120 - 100 gives 20. The
        // repeated point that follows gives a zero delta and the phase Stationary instead of
        // Moved.
        Assert.Equal((TouchPhase.Moved, new Vector2(120, 100), new Vector2(20, 0)), frames[1]);
        Assert.Equal((TouchPhase.Stationary, new Vector2(120, 100), Vector2.Zero), frames[2]);
        Assert.Equal((TouchPhase.Moved, new Vector2(150, 90), new Vector2(30, -10)), frames[3]);
        Assert.Equal((TouchPhase.Ended, new Vector2(150, 90), Vector2.Zero), frames[4]);
        Assert.Null(frames[5]);
        Assert.False(host.Input.TryGetTouchByFinger(3, out _));
    }

    [Fact]
    public void RunningOutHoldsTheLastStateStill()
    {
        var (host, script) = NewHost();
        using var owner = host;
        script.MousePress(new Vector2(5, 5)).KeyDown(Key.Left).TouchPress(1, new Vector2(7, 7)).TouchMoveTo(1, new Vector2(9, 9));
        // Four steps are queued and four frames run, so the script is used up before recording
        // starts. From then on levels stay, edges are gone, and the finger that moved last reads
        // Stationary.
        host.RunFrames(4);

        var held = Record(host, 3, s => (
            s.IsMouseButtonHeld(MouseButton.Left),
            s.WasMouseButtonPressed(MouseButton.Left),
            s.IsKeyHeld(Key.Left),
            s.WasKeyPressed(Key.Left),
            s.GetTouch(0).Phase,
            s.GetTouch(0).Position));

        Assert.All(held, h => Assert.Equal((true, false, true, false, TouchPhase.Stationary, new Vector2(9, 9)), h));
        Assert.Equal(0, script.PendingFrames);
    }

    [Fact]
    public void AnEndedTouchIsNotHeldWhenTheScriptRunsOut()
    {
        var (host, script) = NewHost();
        using var owner = host;
        script.TouchTap(0, new Vector2(1, 1));

        var counts = Record(host, 4, s => s.TouchCount);

        // A tap takes two frames, one to begin and one to end, and the finger still counts as
        // present in the frame that ends it.
        Assert.Equal([1, 1, 0, 0], counts);
    }

    [Fact]
    public void KeyTapIsPressedOnceAndReleasedOnTheNextFrame()
    {
        var (host, script) = NewHost();
        using var owner = host;
        script.KeyTap(Key.Escape);

        var frames = Record(host, 3, s => (s.WasKeyPressed(Key.Escape), s.IsKeyHeld(Key.Escape), s.WasKeyReleased(Key.Escape)));

        // The key no longer reads as held in the frame that reports its release.
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], frames);
    }

    [Fact]
    public void TypedTextLastsOneFrame()
    {
        var (host, script) = NewHost();
        using var owner = host;
        script.Type("ab");

        host.RunFrame();
        Assert.Equal(2, host.Input.TypedCharacterCount);
        Assert.Equal('b', host.Input.GetTypedCharacter(1));
        host.RunFrame();
        Assert.Equal(0, host.Input.TypedCharacterCount);
    }

    [Fact]
    public void CancelledTouchReportsCancelAndNoEnd()
    {
        var (host, script) = NewHost();
        using var owner = host;
        script.TouchPress(2, new Vector2(4, 4)).TouchCancel(2);

        var phases = Record(host, 3, s => s.TouchCount > 0 ? s.GetTouch(0).Phase : (TouchPhase?)null);

        Assert.Equal([TouchPhase.Began, TouchPhase.Canceled, null], phases);
    }

    [Fact]
    public void ScriptMistakesAreReportedWhenWritten()
    {
        var script = new ScriptedInputSource();
        // Refused are moving a finger that is not down, pressing one that already is, and
        // releasing one that is already up, so the script has to track its fingers while steps are
        // added.
        Assert.Throws<InvalidOperationException>(() => script.TouchMoveTo(0, Vector2.One));
        script.TouchPress(0, Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => script.TouchPress(0, Vector2.One));
        script.TouchRelease(0);
        Assert.Throws<InvalidOperationException>(() => script.TouchRelease(0));
    }

    [Fact]
    public void ScreenSizeComesFromTheScript()
    {
        var (host, script) = NewHost();
        using var owner = host;
        script.ScreenWidth = 540;
        script.ScreenHeight = 960;

        host.RunFrame();

        Assert.Equal((540, 960), (host.Input.ScreenWidth, host.Input.ScreenHeight));
    }
}

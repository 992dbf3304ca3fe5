using System.Numerics;

namespace Weatherproof.Engine.Input;

/// <summary>
/// Input played from a script, one queued frame per host frame, for headless tests. Each helper appends frames that
/// continue from the last one queued (see <see cref="ScriptedInputFrame.Continue"/>), so helpers compose:
/// <c>MousePress(a).Idle(3).MouseMoveTo(b).MouseRelease()</c>. When the script runs out the source keeps delivering
/// its last frame held still: buttons and keys stay down, fingers stay down as stationary, ended fingers are gone.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly Queue<ScriptedInputFrame> _frames = new();
    private ScriptedInputFrame _tail = new();
    private ScriptedInputFrame? _hold;

    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Queued frames not yet delivered.</summary>
    public int PendingFrames => _frames.Count;

    /// <summary>Frames delivered so far.</summary>
    public long DeliveredFrames { get; private set; }

    public void Sample(InputState state)
    {
        ScriptedInputFrame frame;
        if (_frames.Count > 0)
        {
            frame = _frames.Dequeue();
            _hold = null;
        }
        else
        {
            // Built once per run-out, so holding costs nothing per frame.
            frame = _hold ??= _tail.Continue();
        }

        state.BeginFrame();
        state.ScreenWidth = ScreenWidth;
        state.ScreenHeight = ScreenHeight;
        frame.WriteTo(state);
        DeliveredFrames++;
    }

    /// <summary>Queues a frame that starts as the continuation of the last one and lets the caller change it.</summary>
    public ScriptedInputSource Frame(Action<ScriptedInputFrame>? edit = null)
    {
        var frame = _tail.Continue();
        edit?.Invoke(frame);
        _frames.Enqueue(frame);
        _tail = frame;
        return this;
    }

    /// <summary>Queues frames in which nothing changes.</summary>
    public ScriptedInputSource Idle(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }

        return this;
    }

    public ScriptedInputSource MouseMoveTo(Vector2 position) => Frame(f => f.MousePosition = position);

    /// <summary>The pointer moves to <paramref name="position"/> and the button goes down in the same frame.</summary>
    public ScriptedInputSource MousePress(Vector2 position, int button = MouseButton.Left) =>
        Frame(f =>
        {
            f.MousePosition = position;
            f.SetMouseButton(button, true);
        });

    public ScriptedInputSource MouseRelease(int button = MouseButton.Left) => Frame(f => f.SetMouseButton(button, false));

    /// <summary>Press on one frame, release on the next, at the same spot.</summary>
    public ScriptedInputSource MouseClick(Vector2 position, int button = MouseButton.Left) => MousePress(position, button).MouseRelease(button);

    /// <summary>
    /// Press and release inside one frame at <paramref name="position"/>, as a quick click or a touchpad tap arrives
    /// between two frames: the frame sees both edges and the button is up at both of its ends.
    /// </summary>
    public ScriptedInputSource MouseClickWithinFrame(Vector2 position, int button = MouseButton.Left) =>
        Frame(f =>
        {
            f.MousePosition = position;
            f.SetMouseButton(button, false);
            f.MouseClicksWithinFrame.Add(button);
        });

    /// <summary>Press at <paramref name="start"/>, one frame at each point of <paramref name="path"/> with the button held, then release at the last point.</summary>
    public ScriptedInputSource MouseDrag(Vector2 start, params Vector2[] path)
    {
        MousePress(start);
        foreach (var p in path)
        {
            MouseMoveTo(p);
        }

        return MouseRelease();
    }

    /// <summary>A finger touches down (<see cref="TouchPhase.Began"/>).</summary>
    public ScriptedInputSource TouchPress(int fingerId, Vector2 position)
    {
        if (IsFingerDown(fingerId))
        {
            throw new InvalidOperationException($"Finger {fingerId} is already down in the script; release it before pressing again.");
        }

        return Frame(f => f.SetTouch(new Touch(fingerId, TouchPhase.Began, position)));
    }

    /// <summary>A finger that is down goes to <paramref name="position"/>: <see cref="TouchPhase.Moved"/>, or <see cref="TouchPhase.Stationary"/> when it stays put.</summary>
    public ScriptedInputSource TouchMoveTo(int fingerId, Vector2 position)
    {
        var previous = FingerDown(fingerId).Position;
        var phase = position == previous ? TouchPhase.Stationary : TouchPhase.Moved;
        return Frame(f => f.SetTouch(new Touch(fingerId, phase, position, position - previous)));
    }

    /// <summary>A finger that is down lifts where it is (<see cref="TouchPhase.Ended"/>).</summary>
    public ScriptedInputSource TouchRelease(int fingerId)
    {
        var at = FingerDown(fingerId).Position;
        return Frame(f => f.SetTouch(new Touch(fingerId, TouchPhase.Ended, at)));
    }

    /// <summary>The system takes a finger away (<see cref="TouchPhase.Canceled"/>).</summary>
    public ScriptedInputSource TouchCancel(int fingerId)
    {
        var at = FingerDown(fingerId).Position;
        return Frame(f => f.SetTouch(new Touch(fingerId, TouchPhase.Canceled, at)));
    }

    /// <summary>
    /// Began at <paramref name="start"/>, one frame per point of <paramref name="path"/> (Moved, or Stationary for a
    /// repeated point), then Ended at the last point on its own frame.
    /// </summary>
    public ScriptedInputSource TouchDrag(int fingerId, Vector2 start, params Vector2[] path)
    {
        TouchPress(fingerId, start);
        foreach (var p in path)
        {
            TouchMoveTo(fingerId, p);
        }

        return TouchRelease(fingerId);
    }

    public ScriptedInputSource TouchTap(int fingerId, Vector2 position) => TouchPress(fingerId, position).TouchRelease(fingerId);

    public ScriptedInputSource KeyDown(Key key) => Frame(f => f.SetKey(key, true));

    public ScriptedInputSource KeyUp(Key key) => Frame(f => f.SetKey(key, false));

    /// <summary>Down on one frame, up on the next.</summary>
    public ScriptedInputSource KeyTap(Key key) => KeyDown(key).KeyUp(key);

    /// <summary>Down and up again inside one frame (a short tap between two frames).</summary>
    public ScriptedInputSource KeyTapWithinFrame(Key key) =>
        Frame(f =>
        {
            f.SetKey(key, false);
            f.KeyTapsWithinFrame.Add(key);
        });

    /// <summary>Connects a gamepad (from this frame on).</summary>
    public ScriptedInputSource PadConnect() => Frame(f => f.IsPadConnected = true);

    public ScriptedInputSource PadDown(PadButton button) => Frame(f => f.SetPadButton(button, true));

    public ScriptedInputSource PadUp(PadButton button) => Frame(f => f.SetPadButton(button, false));

    /// <summary>Down on one frame, up on the next.</summary>
    public ScriptedInputSource PadTap(PadButton button) => PadDown(button).PadUp(button);

    /// <summary>Moves the gamepad's left stick to <paramref name="position"/> (each axis −1 to 1, +y up) and leaves it there.</summary>
    public ScriptedInputSource Stick(Vector2 position) =>
        Frame(f =>
        {
            f.IsPadConnected = true;
            f.LeftStick = position;
        });

    /// <summary>The window loses (false) or regains (true) the focus, from this frame on.</summary>
    public ScriptedInputSource Focus(bool isFocused) => Frame(f => f.IsFocused = isFocused);

    /// <summary>One frame in which <paramref name="text"/> is typed.</summary>
    public ScriptedInputSource Type(string text) => Frame(f => f.TypedText = text);

    private bool IsFingerDown(int fingerId)
    {
        var i = _tail.IndexOfFinger(fingerId);
        return i >= 0 && _tail.Touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
    }

    private Touch FingerDown(int fingerId)
    {
        var i = _tail.IndexOfFinger(fingerId);
        if (!IsFingerDown(fingerId))
        {
            throw new InvalidOperationException($"Finger {fingerId} is not down in the script; press it first.");
        }

        return _tail.Touches[i];
    }
}

using System.Numerics;

namespace Weatherproof.Engine.Input;

/// <summary>
/// The pointer, touch and keyboard state of the current frame, sampled once per frame from the platform.
/// <para>
/// Screen space: pixels of the game view (the portrait picture the game draws, not the window around it),
/// origin at the bottom-left corner, +x right, +y up. Mouse and touch positions and the UI's hit tests all use it.
/// </para>
/// <para>
/// Writing (input sources only): call <see cref="BeginFrame"/> first, then report what is current. Held buttons and
/// keys persist until changed; the "pressed" and "released" answers compare this frame with the one before. A
/// source that saw a press come and go between two frames (a quick click, a short key tap) reports it as well
/// (<see cref="ReportMousePress"/>, <see cref="ReportMouseRelease"/>, <see cref="ReportKeyPress"/>,
/// <see cref="ReportPadPress"/>), so the frame sees the press and the release although the button is up at both
/// ends. Touches, typed characters and those reported presses belong to one frame and are cleared by
/// <see cref="BeginFrame"/>.
/// </para>
/// <para>
/// Everything a frame's game code may read about the devices is here, as plain values (the window's focus
/// and the gamepad included): nothing reads a device behind the frame's back, so a recorded frame plays back alike.
/// </para>
/// </summary>
public sealed class InputState
{
    /// <summary>Fingers tracked at once; further touches in a frame are dropped.</summary>
    public const int MaxTouches = 10;

    /// <summary>Characters typed in one frame that are kept; the rest are dropped.</summary>
    public const int MaxTypedCharacters = 64;

    /// <summary>Slots of the key tables: one more than the largest <see cref="Key"/> value.</summary>
    internal static readonly int KeyCount = ComputeKeyCount();

    internal static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly bool[] _mouseHeld = new bool[MouseButton.Count];
    private readonly bool[] _mouseWasHeld = new bool[MouseButton.Count];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyWasHeld = new bool[KeyCount];
    private readonly bool[] _mousePressSeen = new bool[MouseButton.Count];
    private readonly bool[] _mouseReleaseSeen = new bool[MouseButton.Count];
    private readonly bool[] _keyPressSeen = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padWasHeld = new bool[PadButtonCount];
    private readonly bool[] _padPressSeen = new bool[PadButtonCount];
    private readonly char[] _typed = new char[MaxTypedCharacters];
    private int _touchCount;
    private int _typedCount;
    private Vector2 _previousMousePosition;

    /// <summary>Screen (game view) width in pixels.</summary>
    public int ScreenWidth { get; set; } = 1080;

    /// <summary>Screen (game view) height in pixels.</summary>
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Fingers on the screen this frame, including those that ended or were cancelled this frame.</summary>
    public int TouchCount => _touchCount;

    /// <summary>Mouse position in screen pixels, bottom-left origin.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>How far the mouse moved since the previous frame.</summary>
    public Vector2 MouseDelta => MousePosition - _previousMousePosition;

    /// <summary>Whether the window has the keyboard and is on the screen (not minimised); true where there is no window.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Whether a gamepad is connected; its buttons and stick read as released and centred without one.</summary>
    public bool IsPadConnected { get; set; }

    /// <summary>The gamepad's left stick, each axis from −1 to 1, +x right, +y up.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Characters typed this frame (text entry), in order.</summary>
    public int TypedCharacterCount => _typedCount;

    /// <summary>The touch at <paramref name="index"/> (0 is the first finger down), in the order the platform reported them.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Touch index must be below the touch count {_touchCount}.");
        }

        return _touches[index];
    }

    /// <summary>Finds this frame's touch of a finger.</summary>
    public bool TryGetTouchByFinger(int fingerId, out Touch touch)
    {
        for (var i = 0; i < _touchCount; i++)
        {
            if (_touches[i].FingerId == fingerId)
            {
                touch = _touches[i];
                return true;
            }
        }

        touch = default;
        return false;
    }

    public bool IsMouseButtonHeld(int button) => _mouseHeld[CheckButton(button)];

    /// <summary>True on the one frame the button went down, also when it came up again within that frame.</summary>
    public bool WasMouseButtonPressed(int button)
    {
        var b = CheckButton(button);
        return _mousePressSeen[b] || (_mouseHeld[b] && !_mouseWasHeld[b]);
    }

    /// <summary>True on the one frame the button came up, also when it went down within that frame.</summary>
    public bool WasMouseButtonReleased(int button)
    {
        var b = CheckButton(button);
        return _mouseReleaseSeen[b] || (!_mouseHeld[b] && _mouseWasHeld[b]);
    }

    /// <summary>
    /// The primary pointer is the first touch when there is one, else the mouse with its left button. True (with the
    /// touch) when it is a finger this frame.
    /// </summary>
    public bool TryGetPrimaryTouch(out Touch touch)
    {
        touch = _touchCount > 0 ? GetTouch(0) : default;
        return _touchCount > 0;
    }

    /// <summary>The primary pointer went down this frame: the first touch began, or else the left button was pressed.</summary>
    public bool WasPrimaryPressed => TryGetPrimaryTouch(out var touch) ? touch.Phase == TouchPhase.Began : WasMouseButtonPressed(MouseButton.Left);

    /// <summary>The primary pointer came up this frame: the first touch ended or was cancelled, or else the left button was released.</summary>
    public bool WasPrimaryReleased =>
        TryGetPrimaryTouch(out var touch) ? touch.Phase is TouchPhase.Ended or TouchPhase.Canceled : WasMouseButtonReleased(MouseButton.Left);

    /// <summary>The primary pointer is down: the first touch goes on, or else the left button is held.</summary>
    public bool IsPrimaryHeld =>
        TryGetPrimaryTouch(out var touch) ? touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) : IsMouseButtonHeld(MouseButton.Left);

    /// <summary>Where the primary pointer is: the first touch, or else the mouse.</summary>
    public Vector2 PrimaryPosition => TryGetPrimaryTouch(out var touch) ? touch.Position : MousePosition;

    public bool IsKeyHeld(Key key) => _keyHeld[CheckKey(key)];

    /// <summary>True on the one frame the key went down, also when it came up again within that frame.</summary>
    public bool WasKeyPressed(Key key)
    {
        var k = CheckKey(key);
        return _keyPressSeen[k] || (_keyHeld[k] && !_keyWasHeld[k]);
    }

    /// <summary>True on the one frame the key came up, also when it went down within that frame.</summary>
    public bool WasKeyReleased(Key key)
    {
        var k = CheckKey(key);
        return !_keyHeld[k] && (_keyWasHeld[k] || _keyPressSeen[k]);
    }

    public bool IsPadButtonHeld(PadButton button) => _padHeld[CheckPadButton(button)];

    /// <summary>True on the one frame the pad button went down, also when it came up again within that frame.</summary>
    public bool WasPadButtonPressed(PadButton button)
    {
        var b = CheckPadButton(button);
        return _padPressSeen[b] || (_padHeld[b] && !_padWasHeld[b]);
    }

    public char GetTypedCharacter(int index)
    {
        if ((uint)index >= (uint)_typedCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Typed character index must be below {_typedCount}.");
        }

        return _typed[index];
    }

    /// <summary>Whether the source reported a press of the button this frame (<see cref="ReportMousePress"/>).</summary>
    internal bool IsMousePressReported(int button) => _mousePressSeen[button];

    internal bool IsMouseReleaseReported(int button) => _mouseReleaseSeen[button];

    internal bool IsKeyPressReported(int key) => _keyPressSeen[key];

    internal bool IsPadPressReported(int button) => _padPressSeen[button];

    /// <summary>Starts a new frame: remembers this frame's levels for the edge answers and clears touches and typed text.</summary>
    public void BeginFrame()
    {
        Array.Copy(_mouseHeld, _mouseWasHeld, _mouseHeld.Length);
        Array.Copy(_keyHeld, _keyWasHeld, _keyHeld.Length);
        Array.Copy(_padHeld, _padWasHeld, _padHeld.Length);
        Array.Clear(_mousePressSeen);
        Array.Clear(_mouseReleaseSeen);
        Array.Clear(_keyPressSeen);
        Array.Clear(_padPressSeen);
        _previousMousePosition = MousePosition;
        _touchCount = 0;
        _typedCount = 0;
    }

    public void SetMouseButton(int button, bool isHeld) => _mouseHeld[CheckButton(button)] = isHeld;

    public void SetKey(Key key, bool isHeld) => _keyHeld[CheckKey(key)] = isHeld;

    public void SetPadButton(PadButton button, bool isHeld) => _padHeld[CheckPadButton(button)] = isHeld;

    /// <summary>The button went down since the last frame (even if it is up again now).</summary>
    public void ReportMousePress(int button) => _mousePressSeen[CheckButton(button)] = true;

    /// <summary>The button came up since the last frame (even if it is down again now).</summary>
    public void ReportMouseRelease(int button) => _mouseReleaseSeen[CheckButton(button)] = true;

    /// <summary>The key went down since the last frame (even if it is up again now).</summary>
    public void ReportKeyPress(Key key) => _keyPressSeen[CheckKey(key)] = true;

    /// <summary>The pad button went down since the last frame (even if it is up again now).</summary>
    public void ReportPadPress(PadButton button) => _padPressSeen[CheckPadButton(button)] = true;

    /// <summary>Lets go of every key and button without reporting releases (the window lost focus).</summary>
    public void ReleaseAllSilently()
    {
        Array.Clear(_mouseHeld);
        Array.Clear(_mouseWasHeld);
        Array.Clear(_keyHeld);
        Array.Clear(_keyWasHeld);
        Array.Clear(_padHeld);
        Array.Clear(_padWasHeld);
        Array.Clear(_mousePressSeen);
        Array.Clear(_mouseReleaseSeen);
        Array.Clear(_keyPressSeen);
        Array.Clear(_padPressSeen);
    }

    /// <summary>Reports a finger for this frame; beyond <see cref="MaxTouches"/> fingers the extra ones are dropped.</summary>
    public void AddTouch(Touch touch)
    {
        if (_touchCount < MaxTouches)
        {
            _touches[_touchCount++] = touch;
        }
    }

    public void AddTypedCharacter(char c)
    {
        if (_typedCount < MaxTypedCharacters)
        {
            _typed[_typedCount++] = c;
        }
    }

    private static int CheckButton(int button)
    {
        if ((uint)button >= MouseButton.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, $"Mouse buttons are numbered 0 to {MouseButton.Count - 1}.");
        }

        return button;
    }

    private static int CheckKey(Key key)
    {
        var k = (int)key;
        if ((uint)k >= (uint)KeyCount)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key of the Key enumeration.");
        }

        return k;
    }

    private static int CheckPadButton(PadButton button)
    {
        var b = (int)button;
        if ((uint)b >= (uint)PadButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Not a button of the PadButton enumeration.");
        }

        return b;
    }

    private static int ComputeKeyCount()
    {
        var max = 0;
        foreach (var k in Enum.GetValues<Key>())
        {
            max = Math.Max(max, (int)k);
        }

        return max + 1;
    }
}

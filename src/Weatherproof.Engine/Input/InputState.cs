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
/// keys persist until changed; the "pressed" and "released" answers compare this frame with the one before, so a
/// source only ever reports levels, never edges. Touches and typed characters belong to one frame and are
/// cleared by <see cref="BeginFrame"/>.
/// </para>
/// </summary>
public sealed class InputState
{
    /// <summary>Fingers tracked at once; further touches in a frame are dropped.</summary>
    public const int MaxTouches = 10;

    /// <summary>Characters typed in one frame that are kept; the rest are dropped.</summary>
    public const int MaxTypedCharacters = 64;

    private static readonly int KeyCount = ComputeKeyCount();

    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly bool[] _mouseHeld = new bool[MouseButton.Count];
    private readonly bool[] _mouseWasHeld = new bool[MouseButton.Count];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyWasHeld = new bool[KeyCount];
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

    /// <summary>True on the one frame the button went down.</summary>
    public bool WasMouseButtonPressed(int button)
    {
        var b = CheckButton(button);
        return _mouseHeld[b] && !_mouseWasHeld[b];
    }

    /// <summary>True on the one frame the button came up.</summary>
    public bool WasMouseButtonReleased(int button)
    {
        var b = CheckButton(button);
        return !_mouseHeld[b] && _mouseWasHeld[b];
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

    /// <summary>True on the one frame the key went down.</summary>
    public bool WasKeyPressed(Key key)
    {
        var k = CheckKey(key);
        return _keyHeld[k] && !_keyWasHeld[k];
    }

    /// <summary>True on the one frame the key came up.</summary>
    public bool WasKeyReleased(Key key)
    {
        var k = CheckKey(key);
        return !_keyHeld[k] && _keyWasHeld[k];
    }

    public char GetTypedCharacter(int index)
    {
        if ((uint)index >= (uint)_typedCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Typed character index must be below {_typedCount}.");
        }

        return _typed[index];
    }

    /// <summary>Starts a new frame: remembers this frame's levels for the edge answers and clears touches and typed text.</summary>
    public void BeginFrame()
    {
        Array.Copy(_mouseHeld, _mouseWasHeld, _mouseHeld.Length);
        Array.Copy(_keyHeld, _keyWasHeld, _keyHeld.Length);
        _previousMousePosition = MousePosition;
        _touchCount = 0;
        _typedCount = 0;
    }

    public void SetMouseButton(int button, bool isHeld) => _mouseHeld[CheckButton(button)] = isHeld;

    public void SetKey(Key key, bool isHeld) => _keyHeld[CheckKey(key)] = isHeld;

    /// <summary>Lets go of every key and button without reporting releases (the window lost focus).</summary>
    public void ReleaseAllSilently()
    {
        Array.Clear(_mouseHeld);
        Array.Clear(_mouseWasHeld);
        Array.Clear(_keyHeld);
        Array.Clear(_keyWasHeld);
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

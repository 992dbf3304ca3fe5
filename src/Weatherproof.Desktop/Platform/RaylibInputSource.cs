using System.Numerics;
using Raylib_cs;
using Weatherproof.Engine.Input;
using Weatherproof.Hosting;
using EngineMouse = Weatherproof.Engine.Input.MouseButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// The window's mouse, keyboard, typed text, touches, first gamepad and focus, written into the engine's input
/// state once a frame. Positions go through the letterbox into game-view pixels with y up, so a press over the
/// bars hits nothing.
/// </summary>
/// <remarks>
/// raylib keeps only the state after its latest event poll, and each poll forgets the edges, key presses and typed
/// characters of the one before. <see cref="Collect"/> takes them after every poll, so the platform can poll
/// several times a frame and a click that comes and goes between two frames still reaches the game. (A press and
/// its release handled within one poll leave no mark in raylib's mouse state; a key press does, in its queue.)
/// </remarks>
public sealed class RaylibInputSource : IInputSource
{
    private const int Pad = 0;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly int RaylibKeyCodes = CountRaylibKeyCodes();
    private static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];

    private static readonly RlMouse[] Buttons = [RlMouse.Left, RlMouse.Right, RlMouse.Middle];

    private readonly int[] _fingerIds = new int[InputState.MaxTouches];
    private readonly Vector2[] _fingerPositions = new Vector2[InputState.MaxTouches];
    private readonly int[] _previousIds = new int[InputState.MaxTouches];
    private readonly Vector2[] _previousPositions = new Vector2[InputState.MaxTouches];
    private int _previousCount;

    // What the polls since the last frame saw and the next poll would have forgotten.
    private readonly bool[] _mousePressed = new bool[EngineMouse.Count];
    private readonly bool[] _mouseReleased = new bool[EngineMouse.Count];
    private readonly bool[] _keyPressed = new bool[RaylibKeyCodes];
    private readonly bool[] _padPressed = new bool[PadMap.Length];
    private readonly char[] _typed = new char[InputState.MaxTypedCharacters];
    private int _typedCount;
    private bool _isFullscreenAsked;

    /// <summary>Where the view sits in the window this frame; the platform sets it before sampling.</summary>
    public Letterbox Box { get; set; }

    public int ViewWidth { get; set; } = Letterbox.ReferenceWidth;

    public int ViewHeight { get; set; } = Letterbox.ReferenceHeight;

    /// <summary>Takes what raylib's latest event poll saw; call it after every poll, before the next one.</summary>
    public void Collect()
    {
        for (var b = 0; b < Buttons.Length; b++)
        {
            _mousePressed[b] |= Raylib.IsMouseButtonPressed(Buttons[b]);
            _mouseReleased[b] |= Raylib.IsMouseButtonReleased(Buttons[b]);
        }

        MouseButtonEvents.Take(_mousePressed, _mouseReleased);

        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code < (uint)_keyPressed.Length)
            {
                _keyPressed[code] = true;
            }

            _isFullscreenAsked |= code == (int)KeyboardKey.F11;
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= 0xFFFF)
            {
                Type((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                var v = c - 0x10000;
                Type((char)(0xD800 + (v >> 10)));
                Type((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        if (Raylib.IsGamepadAvailable(Pad))
        {
            for (var i = 0; i < PadMap.Length; i++)
            {
                _padPressed[i] |= Raylib.IsGamepadButtonPressed(Pad, PadMap[i].Raylib);
            }
        }
    }

    /// <summary>Whether F11 was pressed since the last call (the window's own fullscreen switch).</summary>
    public bool TakeFullscreenRequest()
    {
        var asked = _isFullscreenAsked;
        _isFullscreenAsked = false;
        return asked;
    }

    public void Sample(InputState state)
    {
        Collect();
        state.BeginFrame();
        var mouse = ToView(Raylib.GetMousePosition());
        state.MousePosition = mouse;
        for (var b = 0; b < Buttons.Length; b++)
        {
            state.SetMouseButton(b, Raylib.IsMouseButtonDown(Buttons[b]));
            if (_mousePressed[b])
            {
                state.ReportMousePress(b);
            }

            if (_mouseReleased[b])
            {
                state.ReportMouseRelease(b);
            }
        }

        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (key, raylibKey) = KeyMap[i];
            state.SetKey(key, Raylib.IsKeyDown(raylibKey));
            if (_keyPressed[(int)raylibKey])
            {
                state.ReportKeyPress(key);
            }
        }

        for (var i = 0; i < _typedCount; i++)
        {
            state.AddTypedCharacter(_typed[i]);
        }

        state.IsFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        SamplePad(state);
        SampleTouches(state, mouse);

        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        Array.Clear(_keyPressed);
        Array.Clear(_padPressed);
        _typedCount = 0;
    }

    private void Type(char c)
    {
        if (_typedCount < _typed.Length)
        {
            _typed[_typedCount++] = c;
        }
    }

    private void SamplePad(InputState state)
    {
        var isConnected = Raylib.IsGamepadAvailable(Pad);
        state.IsPadConnected = isConnected;
        for (var i = 0; i < PadMap.Length; i++)
        {
            var (button, raylibButton) = PadMap[i];
            state.SetPadButton(button, isConnected && Raylib.IsGamepadButtonDown(Pad, raylibButton));
            if (isConnected && _padPressed[i])
            {
                state.ReportPadPress(button);
            }
        }

        // raylib's y runs down; the game's runs up.
        state.LeftStick = isConnected
            ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
            : Vector2.Zero;
    }

    private void SampleTouches(InputState state, Vector2 mouse)
    {
        var isMouseDown = Raylib.IsMouseButtonDown(RlMouse.Left);
        var count = 0;
        var reported = Math.Min(Raylib.GetTouchPointCount(), InputState.MaxTouches);
        for (var i = 0; i < reported; i++)
        {
            var position = ToView(Raylib.GetTouchPosition(i));

            // The desktop build mirrors the mouse as touch 0; the mouse already reports that pointer.
            if (isMouseDown && Vector2.DistanceSquared(position, mouse) < 0.25f)
            {
                continue;
            }

            _fingerIds[count] = Raylib.GetTouchPointId(i);
            _fingerPositions[count] = position;
            count++;
        }

        for (var i = 0; i < count; i++)
        {
            var id = _fingerIds[i];
            var position = _fingerPositions[i];
            var previous = IndexOf(_previousIds, _previousCount, id);
            if (previous < 0)
            {
                state.AddTouch(new Touch(id, TouchPhase.Began, position));
            }
            else
            {
                var delta = position - _previousPositions[previous];
                state.AddTouch(new Touch(id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta));
            }
        }

        for (var i = 0; i < _previousCount; i++)
        {
            if (IndexOf(_fingerIds, count, _previousIds[i]) < 0)
            {
                state.AddTouch(new Touch(_previousIds[i], TouchPhase.Ended, _previousPositions[i]));
            }
        }

        Array.Copy(_fingerIds, _previousIds, count);
        Array.Copy(_fingerPositions, _previousPositions, count);
        _previousCount = count;
    }

    /// <summary>A window point (raylib's screen coordinates) as a game-view point.</summary>
    private Vector2 ToView(Vector2 window)
    {
        // On high-density screens the framebuffer the letterbox was fitted to can be larger than the screen coordinates.
        var screenWidth = Raylib.GetScreenWidth();
        var scale = screenWidth > 0 ? (float)Raylib.GetRenderWidth() / screenWidth : 1f;
        return Box.WindowToView(window * scale, ViewWidth, ViewHeight);
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (var i = 0; i < count; i++)
        {
            if (ids[i] == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>One more than the largest raylib key code the game reads: the size of the key-press table.</summary>
    private static int CountRaylibKeyCodes()
    {
        var count = 0;
        foreach (var (_, raylibKey) in KeyMap)
        {
            count = Math.Max(count, (int)raylibKey + 1);
        }

        return count;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            var name = key switch
            {
                >= Key.Digit0 and <= Key.Digit9 => new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" }[key - Key.Digit0],
                _ => key.ToString(),
            };
            if (Enum.TryParse<KeyboardKey>(name, out var raylibKey))
            {
                map.Add((key, raylibKey));
            }
        }

        return [.. map];
    }
}

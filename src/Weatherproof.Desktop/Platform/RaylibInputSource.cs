using System.Numerics;
using Raylib_cs;
using Weatherproof.Engine.Input;
using Weatherproof.Hosting;
using EngineMouse = Weatherproof.Engine.Input.MouseButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Weatherproof.Desktop.Platform;

/// <summary>
/// The window's mouse, keyboard, typed text and touches, written into the engine's input state once a frame.
/// Positions go through the letterbox into game-view pixels with y up, so a press over the bars hits nothing.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private readonly int[] _fingerIds = new int[InputState.MaxTouches];
    private readonly Vector2[] _fingerPositions = new Vector2[InputState.MaxTouches];
    private readonly int[] _previousIds = new int[InputState.MaxTouches];
    private readonly Vector2[] _previousPositions = new Vector2[InputState.MaxTouches];
    private int _previousCount;

    /// <summary>Where the view sits in the window this frame; the platform sets it before sampling.</summary>
    public Letterbox Box { get; set; }

    public int ViewWidth { get; set; } = Letterbox.ReferenceWidth;

    public int ViewHeight { get; set; } = Letterbox.ReferenceHeight;

    public void Sample(InputState state)
    {
        state.BeginFrame();
        var mouse = ToView(Raylib.GetMousePosition());
        state.MousePosition = mouse;
        state.SetMouseButton(EngineMouse.Left, Raylib.IsMouseButtonDown(RlMouse.Left));
        state.SetMouseButton(EngineMouse.Right, Raylib.IsMouseButtonDown(RlMouse.Right));
        state.SetMouseButton(EngineMouse.Middle, Raylib.IsMouseButtonDown(RlMouse.Middle));

        for (var i = 0; i < KeyMap.Length; i++)
        {
            state.SetKey(KeyMap[i].Key, Raylib.IsKeyDown(KeyMap[i].Raylib));
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= 0xFFFF)
            {
                state.AddTypedCharacter((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                var v = c - 0x10000;
                state.AddTypedCharacter((char)(0xD800 + (v >> 10)));
                state.AddTypedCharacter((char)(0xDC00 + (v & 0x3FF)));
            }
        }

        SampleTouches(state, mouse);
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

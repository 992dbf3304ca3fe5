using System.Numerics;
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.Replays;

/// <summary>
/// Everything a frame's sampled input held, as plain values: what a recording keeps of a frame and what a replay
/// writes back. Levels (held buttons and keys, the pointer, focus, the pad, the view's size) carry on from frame to
/// frame; the frame's events (reported presses and releases, touches, typed characters) belong to one frame.
/// </summary>
internal sealed class InputSnapshot
{
    public const int StartScreenWidth = 1080;
    public const int StartScreenHeight = 1920;

    public readonly bool[] KeyHeld = new bool[InputState.KeyCount];
    public readonly int[] KeyPresses = new int[InputState.KeyCount];
    public readonly Touch[] Touches = new Touch[InputState.MaxTouches];
    public readonly char[] Typed = new char[InputState.MaxTypedCharacters];

    public int FrameUnits;
    public float MouseX;
    public float MouseY;
    public int MouseHeld;
    public int MousePresses;
    public int MouseReleases;
    public int KeyPressCount;
    public bool IsFocused = true;
    public bool IsPadConnected;
    public int PadHeld;
    public int PadPresses;
    public float StickX;
    public float StickY;
    public int TouchCount;
    public int TypedCount;
    public int ScreenWidth = StartScreenWidth;
    public int ScreenHeight = StartScreenHeight;

    public void ClearFrameEvents()
    {
        MousePresses = 0;
        MouseReleases = 0;
        KeyPressCount = 0;
        PadPresses = 0;
        TouchCount = 0;
        TypedCount = 0;
    }

    /// <summary>Starts the frame on <paramref name="state"/> and writes every value, as an input source does.</summary>
    public void WriteTo(InputState state)
    {
        state.BeginFrame();
        state.ScreenWidth = ScreenWidth;
        state.ScreenHeight = ScreenHeight;
        state.MousePosition = new Vector2(MouseX, MouseY);
        for (var b = 0; b < MouseButton.Count; b++)
        {
            state.SetMouseButton(b, (MouseHeld & (1 << b)) != 0);
            if ((MousePresses & (1 << b)) != 0)
            {
                state.ReportMousePress(b);
            }

            if ((MouseReleases & (1 << b)) != 0)
            {
                state.ReportMouseRelease(b);
            }
        }

        for (var k = 0; k < KeyHeld.Length; k++)
        {
            state.SetKey((Key)k, KeyHeld[k]);
        }

        for (var i = 0; i < KeyPressCount; i++)
        {
            state.ReportKeyPress((Key)KeyPresses[i]);
        }

        state.IsFocused = IsFocused;
        state.IsPadConnected = IsPadConnected;
        for (var b = 0; b < InputState.PadButtonCount; b++)
        {
            state.SetPadButton((PadButton)b, (PadHeld & (1 << b)) != 0);
            if ((PadPresses & (1 << b)) != 0)
            {
                state.ReportPadPress((PadButton)b);
            }
        }

        state.LeftStick = new Vector2(StickX, StickY);
        for (var i = 0; i < TouchCount; i++)
        {
            state.AddTouch(Touches[i]);
        }

        for (var i = 0; i < TypedCount; i++)
        {
            state.AddTypedCharacter(Typed[i]);
        }
    }
}

/*
 * Turns the input state of each frame into a short run of bytes holding what differs from the
 * frame before. `Write` first gathers the state into bit masks and counts, then works out which
 * changes to announce, writes that number and the values behind it, and last remembers the frame
 * as the base for the next. `InputFrameReader` repeats the same steps on its own snapshot, so the
 * order of values and the rounding of coordinates must match on both sides. Lasting state is
 * compared with the remembered frame, while events such as presses, touches and typed characters
 * are written whenever there are any.
 */
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.Replays;

/// <summary>
/// Writes each frame's sampled input as what changed since the frame before (<see cref="InputChange"/>), so a frame
/// of steady input costs a byte. Pointer coordinates on a 1/8-pixel grid (a window's pointer lands on whole pixels)
/// are written as the step from the last one; any other value, by its bits, so every value plays back exactly.
/// Allocates nothing once the output has room.
/// </summary>
internal sealed class InputFrameWriter
{
    /// <summary>
    /// The state a reader holds after the same frames. It starts as a fresh snapshot, as the
    /// player's does, so each recording needs its own writer, called once per frame in order.
    /// </summary>
    private readonly InputSnapshot _last = new();

    public void Write(ByteBuffer output, int frameUnits, InputState state)
    {
        var mouse = state.MousePosition;
        var stick = state.LeftStick;
        int mouseHeld = 0, mousePresses = 0, mouseReleases = 0;
        for (var b = 0; b < MouseButton.Count; b++)
        {
            mouseHeld |= state.IsMouseButtonHeld(b) ? 1 << b : 0;
            mousePresses |= state.IsMousePressReported(b) ? 1 << b : 0;
            mouseReleases |= state.IsMouseReleaseReported(b) ? 1 << b : 0;
        }

        // Counted in a pass of their own because each count goes out ahead of its keys.
        // `_last.KeyHeld` must stay untouched until the second pass, or the count and the list
        // would disagree.
        int keyFlips = 0, keyPresses = 0;
        for (var k = 0; k < InputState.KeyCount; k++)
        {
            keyFlips += state.IsKeyHeld((Key)k) != _last.KeyHeld[k] ? 1 : 0;
            keyPresses += state.IsKeyPressReported(k) ? 1 : 0;
        }

        int padHeld = 0, padPresses = 0;
        for (var b = 0; b < InputState.PadButtonCount; b++)
        {
            padHeld |= state.IsPadButtonHeld((PadButton)b) ? 1 << b : 0;
            padPresses |= state.IsPadPressReported(b) ? 1 << b : 0;
        }

        var changed = InputChange.None;
        changed |= frameUnits != _last.FrameUnits ? InputChange.Time : 0;
        changed |= !SameBits(mouse.X, _last.MouseX) ? InputChange.MouseX : 0;
        changed |= !SameBits(mouse.Y, _last.MouseY) ? InputChange.MouseY : 0;
        changed |= mouseHeld != _last.MouseHeld ? InputChange.MouseHeld : 0;
        // Events are tested against zero, not against the last frame: the same button pressed in
        // two frames running must be written twice.
        changed |= (mousePresses | mouseReleases) != 0 ? InputChange.MouseEdges : 0;
        changed |= keyFlips > 0 ? InputChange.Keys : 0;
        changed |= keyPresses > 0 ? InputChange.KeyPresses : 0;
        changed |= state.IsFocused != _last.IsFocused ? InputChange.Focus : 0;
        changed |= state.IsPadConnected != _last.IsPadConnected ? InputChange.PadConnected : 0;
        changed |= padHeld != _last.PadHeld ? InputChange.PadHeld : 0;
        changed |= padPresses != 0 ? InputChange.PadPresses : 0;
        changed |= !SameBits(stick.X, _last.StickX) ? InputChange.StickX : 0;
        changed |= !SameBits(stick.Y, _last.StickY) ? InputChange.StickY : 0;
        changed |= state.TouchCount > 0 ? InputChange.Touches : 0;
        changed |= state.TypedCharacterCount > 0 ? InputChange.Typed : 0;
        changed |= state.ScreenWidth != _last.ScreenWidth || state.ScreenHeight != _last.ScreenHeight ? InputChange.Screen : 0;

        // Bits 0 to 6 fit one byte; a change from bit 7 up makes this number two bytes, from bit
        // 14 up three.
        output.WriteUnsigned((uint)changed);
        if ((changed & InputChange.Time) != 0)
        {
            // Widened first, since the difference of two ints may not fit an int. Going from 160
            // to 163 units writes 3, zigzagged to 6.
            output.WriteSigned((long)frameUnits - _last.FrameUnits);
        }

        if ((changed & InputChange.MouseX) != 0)
        {
            WriteCoordinate(output, mouse.X, _last.MouseX);
        }

        if ((changed & InputChange.MouseY) != 0)
        {
            WriteCoordinate(output, mouse.Y, _last.MouseY);
        }

        if ((changed & InputChange.MouseHeld) != 0)
        {
            output.WriteByte((byte)mouseHeld);
        }

        if ((changed & InputChange.MouseEdges) != 0)
        {
            // Read back as a variable-length number, which a plain byte matches only below 0x80.
            // Three buttons need six bits, at most 63; eight bits would no longer fit this form.
            output.WriteByte((byte)(mousePresses | (mouseReleases << MouseButton.Count)));
        }

        if ((changed & InputChange.Keys) != 0)
        {
            output.WriteUnsigned((uint)keyFlips);
            for (var k = 0; k < InputState.KeyCount; k++)
            {
                var isHeld = state.IsKeyHeld((Key)k);
                if (isHeld != _last.KeyHeld[k])
                {
                    output.WriteUnsigned((uint)k);
                    // Updated here, key by key after its comparison, which is why the block at the
                    // end leaves `KeyHeld` out.
                    _last.KeyHeld[k] = isHeld;
                }
            }
        }

        if ((changed & InputChange.KeyPresses) != 0)
        {
            output.WriteUnsigned((uint)keyPresses);
            // Walking the keys upwards gives the ascending order that the reader insists on.
            for (var k = 0; k < InputState.KeyCount; k++)
            {
                if (state.IsKeyPressReported(k))
                {
                    output.WriteUnsigned((uint)k);
                }
            }
        }

        if ((changed & InputChange.PadHeld) != 0)
        {
            // The exclusive or leaves a 1 where a button flipped; the reader applies the same
            // operation to get the new state.
            output.WriteUnsigned((uint)(padHeld ^ _last.PadHeld));
        }

        if ((changed & InputChange.PadPresses) != 0)
        {
            output.WriteUnsigned((uint)padPresses);
        }

        if ((changed & InputChange.StickX) != 0)
        {
            output.WriteFloat(stick.X);
        }

        if ((changed & InputChange.StickY) != 0)
        {
            output.WriteFloat(stick.Y);
        }

        if ((changed & InputChange.Touches) != 0)
        {
            // Touches are written in full in every frame that has them, with no differences, so
            // nothing about them is kept in `_last`.
            output.WriteUnsigned((uint)state.TouchCount);
            for (var i = 0; i < state.TouchCount; i++)
            {
                var touch = state.GetTouch(i);
                output.WriteSigned(touch.FingerId);
                output.WriteByte((byte)touch.Phase);
                output.WriteFloat(touch.Position.X);
                output.WriteFloat(touch.Position.Y);
                output.WriteFloat(touch.DeltaPosition.X);
                output.WriteFloat(touch.DeltaPosition.Y);
            }
        }

        if ((changed & InputChange.Typed) != 0)
        {
            output.WriteUnsigned((uint)state.TypedCharacterCount);
            for (var i = 0; i < state.TypedCharacterCount; i++)
            {
                output.WriteUnsigned(state.GetTypedCharacter(i));
            }
        }

        if ((changed & InputChange.Screen) != 0)
        {
            // Both sides go out even if one changed, since they share a bit.
            output.WriteUnsigned((uint)state.ScreenWidth);
            output.WriteUnsigned((uint)state.ScreenHeight);
        }

        // Comes after all writing, because the time and coordinate steps above are measured from
        // the old values.
        _last.FrameUnits = frameUnits;
        _last.MouseX = mouse.X;
        _last.MouseY = mouse.Y;
        _last.MouseHeld = mouseHeld;
        _last.IsFocused = state.IsFocused;
        _last.IsPadConnected = state.IsPadConnected;
        _last.PadHeld = padHeld;
        _last.StickX = stick.X;
        _last.StickY = stick.Y;
        _last.ScreenWidth = state.ScreenWidth;
        _last.ScreenHeight = state.ScreenHeight;
    }

    /// <summary>Eighths of a pixel: on the grid when the value times 8 is a whole number a float holds exactly (and not −0).</summary>
    internal static bool TryGrid(float value, out long eighths)
    {
        var scaled = value * 8f;
        // 12.5 gives 100 and is on the grid; 12.3 gives about 98.4 and is not. Up to 2^24 a float
        // holds each whole number, so dividing by 8 restores the value exactly. NaN and infinities
        // fail the comparison, and −0 is refused because a step would bring it back as +0.
        if (MathF.Abs(scaled) <= 1 << 24 && scaled == MathF.Floor(scaled) && !(scaled == 0f && float.IsNegative(value)))
        {
            eighths = (long)scaled;
            return true;
        }

        eighths = 0;
        return false;
    }

    /// <summary>The grid point nearest a previous value, whatever it was: the origin of the next step.</summary>
    internal static long NearestGrid(float value)
    {
        // An earlier value of 12.3 becomes 98. NaN, infinities and values past the grid's limit
        // count as 0, so a step can be taken after any value.
        var scaled = MathF.Round(value * 8f);
        return float.IsFinite(scaled) && MathF.Abs(scaled) <= 1 << 24 ? (long)scaled : 0;
    }

    private static void WriteCoordinate(ByteBuffer output, float value, float previous)
    {
        // From 12.5 to 13 is 104 − 100 = 4 eighths, zigzagged to 8 and doubled to 16: one byte. A
        // value off the grid takes five, the tag and four bytes of float.
        if (TryGrid(value, out var eighths))
        {
            // Even: a step on the grid; odd (exactly 1): the value's bits follow.
            output.WriteUnsigned(ByteBuffer.ZigZag(eighths - NearestGrid(previous)) << 1);
        }
        else
        {
            output.WriteUnsigned(1);
            output.WriteFloat(value);
        }
    }

    /// <summary>
    /// Comparing with == would miss a change between 0 and −0, and would report an unchanged NaN as
    /// new in each frame.
    /// </summary>
    private static bool SameBits(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);
}

/*
 * Rebuilds input frame by frame by applying each frame's differences to a snapshot the caller
 * keeps between calls. A frame opens with a number whose bits tell which values follow, and `Read`
 * takes them in the fixed order in which `InputFrameWriter` put them. Held state, pointer, stick,
 * time and view size stay as they were when their bit is absent, so frames must be read from the
 * first, none skipped, into one snapshot that began fresh. Numbers are range-checked before they
 * are narrowed or used as an index.
 */
using System.Numerics;
using Weatherproof.Engine.Input;

namespace Weatherproof.Engine.Replays;

/// <summary>
/// Reads the frames <see cref="InputFrameWriter"/> wrote, one at a time, into an <see cref="InputSnapshot"/> that
/// carries the levels on. Anything a writer of ours would not have written (an unknown change, a key that does not
/// exist, too many touches) is an <see cref="InvalidDataException"/> naming it.
/// </summary>
internal static class InputFrameReader
{
    private const int MaxScreenSide = 1 << 15;

    /// <summary>
    /// Changes the snapshot in place as values arrive, so after an exception it stands partway
    /// through a frame and is no base for reading on.
    /// </summary>
    public static void Read(ByteReader input, InputSnapshot into)
    {
        // Must come before the bits are looked at: presses, touches and typed characters are
        // written only when there are some, so an absent bit has to mean none.
        into.ClearFrameEvents();
        var raw = input.ReadUnsigned();
        // An unknown bit would have values of unknown length behind it, and everything after them
        // would be read out of place.
        if ((raw & ~(ulong)InputChange.All) != 0)
        {
            throw new InvalidDataException($"a frame names changes this game does not know (0x{raw:X})");
        }

        var changed = (InputChange)raw;
        if ((changed & InputChange.Time) != 0)
        {
            // The sum is a long, so a step that leaves the int range is refused below instead of
            // being cut by the cast. From 160 units, a step of 3 gives 163.
            var units = into.FrameUnits + input.ReadSigned();
            if (units is < 0 or > int.MaxValue)
            {
                throw new InvalidDataException($"a frame time of {units} units is out of range");
            }

            into.FrameUnits = (int)units;
        }

        if ((changed & InputChange.MouseX) != 0)
        {
            into.MouseX = ReadCoordinate(input, into.MouseX);
        }

        if ((changed & InputChange.MouseY) != 0)
        {
            into.MouseY = ReadCoordinate(input, into.MouseY);
        }

        if ((changed & InputChange.MouseHeld) != 0)
        {
            into.MouseHeld = ReadBits(input, MouseButton.Count, "held mouse buttons");
        }

        if ((changed & InputChange.MouseEdges) != 0)
        {
            // Presses sit in the low bits and releases above them. With three buttons, 17 (binary
            // 010001) is a press of button 0 and a release of button 1.
            var edges = ReadBits(input, 2 * MouseButton.Count, "mouse presses and releases");
            into.MousePresses = edges & ((1 << MouseButton.Count) - 1);
            into.MouseReleases = edges >> MouseButton.Count;
        }

        if ((changed & InputChange.Keys) != 0)
        {
            var count = input.ReadCount(InputState.KeyCount, "the number of keys that changed");
            // One below the lowest key, so that key 0 passes the ascending check as the first of
            // the list.
            var previous = -1;
            for (var i = 0; i < count; i++)
            {
                var k = ReadKey(input, previous);
                // The list names flips, not states. A key listed twice would flip back, which the
                // strictly ascending order in `ReadKey` rules out.
                into.KeyHeld[k] = !into.KeyHeld[k];
                previous = k;
            }
        }

        if ((changed & InputChange.KeyPresses) != 0)
        {
            var count = input.ReadCount(InputState.KeyCount, "the number of key presses");
            var previous = -1;
            for (var i = 0; i < count; i++)
            {
                previous = ReadKey(input, previous);
                // A list of key numbers filled from the front, unlike `KeyHeld`, which is indexed
                // by key.
                into.KeyPresses[i] = previous;
            }

            into.KeyPressCount = count;
        }

        if ((changed & InputChange.Focus) != 0)
        {
            into.IsFocused = !into.IsFocused;
        }

        if ((changed & InputChange.PadConnected) != 0)
        {
            into.IsPadConnected = !into.IsPadConnected;
        }

        if ((changed & InputChange.PadHeld) != 0)
        {
            // The bits are flips against the last frame: held 0101 with flips 0110 becomes 0011.
            // Mouse buttons, in contrast, arrive as the whole new state.
            into.PadHeld ^= ReadBits(input, InputState.PadButtonCount, "pad buttons that changed");
        }

        if ((changed & InputChange.PadPresses) != 0)
        {
            into.PadPresses = ReadBits(input, InputState.PadButtonCount, "pad presses");
        }

        if ((changed & InputChange.StickX) != 0)
        {
            into.StickX = input.ReadFloat();
        }

        if ((changed & InputChange.StickY) != 0)
        {
            into.StickY = input.ReadFloat();
        }

        if ((changed & InputChange.Touches) != 0)
        {
            var count = input.ReadCount(InputState.MaxTouches, "the number of touches");
            for (var i = 0; i < count; i++)
            {
                var finger = input.ReadSigned();
                var phase = input.ReadByte();
                // Checked while the finger is still a long, before the cast to int could cut it. A
                // byte has no negative values, so the phase needs just the upper bound.
                if (finger is < int.MinValue or > int.MaxValue || phase > (byte)TouchPhase.Canceled)
                {
                    throw new InvalidDataException($"touch {i} of a frame is not a touch (finger {finger}, phase {phase})");
                }

                // Arguments are evaluated left to right, so x is read before y, as written.
                var position = new Vector2(input.ReadFloat(), input.ReadFloat());
                var delta = new Vector2(input.ReadFloat(), input.ReadFloat());
                into.Touches[i] = new Touch((int)finger, (TouchPhase)phase, position, delta);
            }

            into.TouchCount = count;
        }

        if ((changed & InputChange.Typed) != 0)
        {
            var count = input.ReadCount(InputState.MaxTypedCharacters, "the number of typed characters");
            for (var i = 0; i < count; i++)
            {
                into.Typed[i] = (char)input.ReadCount(char.MaxValue, "a typed character");
            }

            into.TypedCount = count;
        }

        if ((changed & InputChange.Screen) != 0)
        {
            var width = input.ReadCount(MaxScreenSide, "the view's width");
            var height = input.ReadCount(MaxScreenSide, "the view's height");
            // `ReadCount` lets zero through, so an empty view needs its own check.
            if (width == 0 || height == 0)
            {
                throw new InvalidDataException($"a view of {width} × {height} pixels is empty");
            }

            into.ScreenWidth = width;
            into.ScreenHeight = height;
        }
    }

    /// <summary>
    /// Undoes `WriteCoordinate`. An even tag is a doubled zigzag step in eighths of a pixel: from
    /// 10 (80 eighths), tag 32 halves to 16, which is a step of +8, giving 88 eighths or 11. Tag 2
    /// is a step of −1.
    /// </summary>
    private static float ReadCoordinate(ByteReader input, float previous)
    {
        var tag = input.ReadUnsigned();
        if ((tag & 1) != 0)
        {
            return tag == 1 ? input.ReadFloat() : throw new InvalidDataException($"a coordinate starts with {tag}, neither a step nor its bits");
        }

        var step = tag >> 1;
        // The origin must come from the same rounding the writer used, or the positions drift
        // apart after a value off the grid.
        var eighths = InputFrameWriter.NearestGrid(previous) + ((long)(step >> 1) ^ -(long)(step & 1));
        return eighths / 8f;
    }

    private static int ReadBits(ByteReader input, int bits, string what) => input.ReadCount((1 << bits) - 1, what);

    /// <summary>
    /// The upper limit keeps the result a valid index into the key arrays; the strict order also
    /// refuses duplicates.
    /// </summary>
    private static int ReadKey(ByteReader input, int previous)
    {
        var k = input.ReadCount(InputState.KeyCount - 1, "a key");
        if (k <= previous)
        {
            throw new InvalidDataException($"the keys of a frame are not in ascending order ({k} after {previous})");
        }

        return k;
    }
}

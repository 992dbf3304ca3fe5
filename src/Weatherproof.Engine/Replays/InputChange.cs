namespace Weatherproof.Engine.Replays;

/// <summary>
/// What changed in a recorded frame: the bits of the number that starts it, each followed (in this order) by its
/// values. A frame in which nothing changed is one byte. The commonest changes come first, so they fit that byte.
/// </summary>
[Flags]
internal enum InputChange : uint
{
    None = 0,

    /// <summary>The frame time, as the difference in grid units from the frame before.</summary>
    Time = 1 << 0,

    /// <summary>The pointer's x, as a coordinate (see <see cref="InputFrameWriter"/>).</summary>
    MouseX = 1 << 1,

    MouseY = 1 << 2,

    /// <summary>Held mouse buttons, one bit each.</summary>
    MouseHeld = 1 << 3,

    /// <summary>Presses (low 3 bits) and releases (next 3) the source reported within the frame.</summary>
    MouseEdges = 1 << 4,

    /// <summary>Keys whose held state flipped: a count, then each key, ascending.</summary>
    Keys = 1 << 5,

    /// <summary>Key presses reported within the frame: a count, then each key, ascending.</summary>
    KeyPresses = 1 << 6,

    /// <summary>The window's focus flipped.</summary>
    Focus = 1 << 7,

    /// <summary>The gamepad was connected or went away.</summary>
    PadConnected = 1 << 8,

    /// <summary>Pad buttons whose held state flipped, one bit each.</summary>
    PadHeld = 1 << 9,

    /// <summary>Pad presses reported within the frame, one bit each.</summary>
    PadPresses = 1 << 10,

    /// <summary>The stick's x, by its bits.</summary>
    StickX = 1 << 11,

    StickY = 1 << 12,

    /// <summary>The frame's touches: a count, then finger, phase, position and movement of each.</summary>
    Touches = 1 << 13,

    /// <summary>Characters typed in the frame: a count, then each.</summary>
    Typed = 1 << 14,

    /// <summary>The game view's size in pixels: width, then height.</summary>
    Screen = 1 << 15,

    All = (1u << 16) - 1,
}

namespace Weatherproof.Engine.Input;

/// <summary>
/// Gamepad buttons by their place on the pad, named after the common layout (A is the bottom face button, B the
/// right one). Values are dense from 0 so they index arrays.
/// </summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
}

namespace Weatherproof.Engine.UI;

/// <summary>What one pointer (the mouse or a finger) is doing to the UI.</summary>
internal sealed class PointerRecord
{
    public int Id;
    public bool IsDown;
    public bool IsSeen;
    public Selectable? Pressed;

    /// <summary>Screen point where the pointer went down.</summary>
    public System.Numerics.Vector2 PressPosition;

    /// <summary>The pointer went further than the tap slop from where it went down: a drag, not a click.</summary>
    public bool HasStrayed;
}

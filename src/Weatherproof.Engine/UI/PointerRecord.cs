namespace Weatherproof.Engine.UI;

/// <summary>What one pointer (the mouse or a finger) is doing to the UI.</summary>
internal sealed class PointerRecord
{
    public int Id;
    public bool IsDown;
    public bool IsSeen;
    public Selectable? Pressed;
}

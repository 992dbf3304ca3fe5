namespace Weatherproof.Engine.UI;

/// <summary>Something the UI draws: an <see cref="Image"/> or a <see cref="Text"/>. One graphic per scene object.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Multiplied with the inherited canvas-group opacity and a control's tint when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic. A fully transparent graphic with this on still catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    internal Selectable? TintSource { get; set; }

    internal int TintStamp { get; set; }
}

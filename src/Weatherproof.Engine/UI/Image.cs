namespace Weatherproof.Engine.UI;

/// <summary>A rectangle showing a named sprite tinted by <see cref="Graphic.Color"/>, or a plain colour when the sprite is empty.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of the picture in the game's sprite set; null or empty draws a plain rectangle.</summary>
    public string? Sprite { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>The shown fraction 0–1 for filled images; values outside are clamped, so a bar never overfills.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the numbering of each method.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's own aspect ratio, fitted inside the rectangle and centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Nine-slice drawing: corners keep their size, edges and centre stretch.</summary>
    public bool Sliced { get; set; }

    /// <summary>Corner size of a sliced image in reference units; 0 uses the sprite's own border.</summary>
    public float SliceBorder { get; set; }
}

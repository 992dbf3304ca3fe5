namespace Weatherproof.Engine.UI;

/// <summary>How an image shows only part of itself according to its fill amount.</summary>
public enum FillMethod
{
    /// <summary>The whole image; the fill amount is ignored.</summary>
    None,

    /// <summary>A band growing across: fill origin 0 from the left, 1 from the right.</summary>
    Horizontal,

    /// <summary>A band growing upward or downward: fill origin 0 from the bottom, 1 from the top.</summary>
    Vertical,

    /// <summary>A pie sweep around the centre: fill origin 0 bottom, 1 right, 2 top, 3 left; clockwise unless told otherwise.</summary>
    Radial360,
}

namespace Weatherproof.Engine.UI;

/// <summary>Where a text's lines sit in its box: vertical band, then horizontal alignment.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

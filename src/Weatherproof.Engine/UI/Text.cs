using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>
/// A text label in its rectangle. Lines break only at '\n'. With <see cref="BestFit"/> the drawn size shrinks from
/// <see cref="FontSize"/> in whole steps (never below <see cref="MinFontSize"/>) until the text fits its box.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = string.Empty;

    // Best-fit answer for the last inputs, so a steady label is measured once, not every frame.
    private string? _fitValue;
    private Vector2 _fitBox;
    private float _fitFontSize;
    private float _fitMinSize;
    private FontFace _fitFont;
    private bool _fitBold;
    private ITextMeasurer? _fitMeasurer;
    private float _fitResult;

    /// <summary>The shown text; null reads back as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Size in reference units (the height of a line is about 1.2 × this).</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public FontFace Font { get; set; } = FontFace.Display;

    public bool Bold { get; set; }

    /// <summary>Shrink to fit the box instead of overflowing it.</summary>
    public bool BestFit { get; set; }

    /// <summary>The smallest size best fit goes down to; below it the text may overflow.</summary>
    public float MinFontSize { get; set; } = 10f;

    /// <summary>The size the text was last drawn at, in reference units (equals <see cref="FontSize"/> without best fit).</summary>
    public float RenderedFontSize { get; private set; }

    /// <summary>The size at which the text fits a box of <paramref name="box"/> reference units, by <paramref name="measurer"/>.</summary>
    public float FitFontSize(ITextMeasurer measurer, Vector2 box)
    {
        ArgumentNullException.ThrowIfNull(measurer);
        if (!BestFit || _value.Length == 0)
        {
            return FontSize;
        }

        if (ReferenceEquals(_fitValue, _value) && _fitBox == box && _fitFontSize == FontSize && _fitMinSize == MinFontSize
            && _fitFont == Font && _fitBold == Bold && ReferenceEquals(_fitMeasurer, measurer))
        {
            return _fitResult;
        }

        _fitValue = _value;
        _fitBox = box;
        _fitFontSize = FontSize;
        _fitMinSize = MinFontSize;
        _fitFont = Font;
        _fitBold = Bold;
        _fitMeasurer = measurer;
        _fitResult = ComputeFit(measurer, box);
        return _fitResult;
    }

    internal float ResolveRenderedSize(ITextMeasurer measurer, Vector2 box)
    {
        RenderedFontSize = FitFontSize(measurer, box);
        return RenderedFontSize;
    }

    private float ComputeFit(ITextMeasurer measurer, Vector2 box)
    {
        var max = FontSize;
        var min = MathF.Min(MinFontSize, max);
        if (Fits(measurer, max, box))
        {
            return max;
        }

        var full = measurer.Measure(_value, max, Font, Bold);
        var ratio = MathF.Min(full.X > 0f ? box.X / full.X : 1f, full.Y > 0f ? box.Y / full.Y : 1f);
        var size = MathF.Floor(max * Math.Clamp(ratio, 0f, 1f));
        if (size >= max)
        {
            size = MathF.Ceiling(max) - 1f;
        }

        // Real fonts do not scale exactly linearly (hinting, kerning): settle on the largest whole size that fits.
        if (Fits(measurer, size, box))
        {
            while (size + 1f < max && Fits(measurer, size + 1f, box))
            {
                size += 1f;
            }
        }
        else
        {
            while (size > min && !Fits(measurer, size, box))
            {
                size -= 1f;
            }
        }

        return MathF.Max(size, min);
    }

    private bool Fits(ITextMeasurer measurer, float size, Vector2 box)
    {
        var m = measurer.Measure(_value, size, Font, Bold);
        return m.X <= box.X + 0.001f && m.Y <= box.Y + 0.001f;
    }
}

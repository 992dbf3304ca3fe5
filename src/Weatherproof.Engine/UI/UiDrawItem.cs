using System.Numerics;

namespace Weatherproof.Engine.UI;

/// <summary>
/// One graphic to draw, in draw order (later on top). Geometry is in screen pixels of the game view, origin
/// bottom-left, +y up: the rect of <see cref="Size"/> sits with its <see cref="Pivot"/> fraction at
/// <see cref="Position"/> and is turned <see cref="Rotation"/> degrees counter-clockwise about that point; a
/// mirrored element is drawn mirrored left-right about its pivot before turning (<see cref="IsMirrored"/>).
/// <see cref="Color"/> already holds the graphic's colour × control tint × inherited opacity.
/// </summary>
public readonly struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }

    /// <summary>The graphic drawn (for debugging and tests; the renderer needs nothing else from it).</summary>
    public Graphic Source { get; init; }

    /// <summary>The pivot in screen pixels.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Width and height in screen pixels, every scale applied; never negative.</summary>
    public Vector2 Size { get; init; }

    /// <summary>Where <see cref="Position"/> is within the rect, as a fraction of its size from its bottom-left.</summary>
    public Vector2 Pivot { get; init; }

    /// <summary>Degrees counter-clockwise on screen.</summary>
    public float Rotation { get; init; }

    public bool IsMirrored { get; init; }

    public Color Color { get; init; }

    /// <summary>Screen pixels per reference unit of the screen-space canvases this frame.</summary>
    public float ScreenScale { get; init; }

    /// <summary>Null or empty: a plain rectangle of <see cref="Color"/>.</summary>
    public string? Sprite { get; init; }

    public FillMethod FillMethod { get; init; }

    public float FillAmount { get; init; }

    public int FillOrigin { get; init; }

    public bool FillClockwise { get; init; }

    public bool PreserveAspect { get; init; }

    public bool Sliced { get; init; }

    /// <summary>Corner size of a sliced image in screen pixels; 0 for the sprite's own.</summary>
    public float SliceBorder { get; init; }

    public string? Text { get; init; }

    /// <summary>Font size in screen pixels (best fit already applied).</summary>
    public float FontSize { get; init; }

    public TextAlignment Alignment { get; init; }

    public FontFace Font { get; init; }

    public bool Bold { get; init; }

    /// <summary>Draw a text cursor after the last character (a focused input field, blinking).</summary>
    public bool HasCaret { get; init; }

    /// <summary>The unturned rect in screen pixels.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var min = Position - (Pivot * Size);
            return new UiRect(min.X, min.Y, Size.X, Size.Y);
        }
    }

    /// <summary>The unturned rect in reference units of the screen canvas.</summary>
    public UiRect ReferenceRect
    {
        get
        {
            var r = ScreenRect;
            var s = ScreenScale > 0f ? 1f / ScreenScale : 0f;
            return new UiRect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>The corners as drawn (bottom-left, bottom-right, top-right, top-left of the unturned rect) in screen pixels.</summary>
    public void GetCorners(Span<Vector2> corners)
    {
        var min = -Pivot * Size;
        var max = min + Size;
        corners[0] = Turn(min.X, min.Y);
        corners[1] = Turn(max.X, min.Y);
        corners[2] = Turn(max.X, max.Y);
        corners[3] = Turn(min.X, max.Y);
    }

    private Vector2 Turn(float x, float y)
    {
        var (sin, cos) = MathF.SinCos(Rotation * (MathF.PI / 180f));
        if (IsMirrored)
        {
            x = -x;
        }

        return Position + new Vector2((x * cos) - (y * sin), (x * sin) + (y * cos));
    }
}

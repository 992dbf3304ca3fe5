using System.Globalization;
using System.Numerics;

namespace Weatherproof.Graphics.Sprites;

/// <summary>How a shape is coloured: one colour, a linear ramp between two points, or a radial ramp. Straight (not premultiplied) RGBA, 0..1.</summary>
internal readonly struct Paint
{
    private readonly Kind _kind;
    private readonly Vector4 _from;
    private readonly Vector4 _to;
    private readonly Vector2 _start;
    private readonly Vector2 _axis;

    private Paint(Kind kind, Vector4 from, Vector4 to, Vector2 start, Vector2 axis)
    {
        _kind = kind;
        _from = from;
        _to = to;
        _start = start;
        _axis = axis;
    }

    private enum Kind
    {
        Solid,
        Linear,
        Radial,
    }

    public static Paint Solid(Vector4 colour) => new(Kind.Solid, colour, colour, Vector2.Zero, Vector2.Zero);

    public static Paint Solid(string hex, float alpha = 1f) => Solid(Hex(hex, alpha));

    /// <summary>A ramp from <paramref name="from"/> at (x0, y0) to <paramref name="to"/> at (x1, y1), clamped beyond both ends.</summary>
    public static Paint Linear(Vector4 from, Vector4 to, float x0, float y0, float x1, float y1)
    {
        var axis = new Vector2(x1 - x0, y1 - y0);
        return new Paint(Kind.Linear, from, to, new Vector2(x0, y0), axis / MathF.Max(axis.LengthSquared(), 1e-6f));
    }

    /// <summary>A vertical ramp, the usual light-from-above fill.</summary>
    public static Paint Vertical(string top, string bottom, float y0, float y1) => Linear(Hex(top), Hex(bottom), 0f, y0, 0f, y1);

    public static Paint Radial(Vector4 inner, Vector4 outer, float x, float y, float radius) =>
        new(Kind.Radial, inner, outer, new Vector2(x, y), new Vector2(1f / radius, 0f));

    public static Vector4 Hex(string hex, float alpha = 1f)
    {
        var value = uint.Parse(hex.AsSpan().TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector4(((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f, alpha);
    }

    public Vector4 At(Vector2 p)
    {
        switch (_kind)
        {
            case Kind.Linear:
                var t = Math.Clamp(Vector2.Dot(p - _start, _axis), 0f, 1f);
                return Vector4.Lerp(_from, _to, t);
            case Kind.Radial:
                var r = Math.Clamp(Vector2.Distance(p, _start) * _axis.X, 0f, 1f);
                return Vector4.Lerp(_from, _to, r);
            default:
                return _from;
        }
    }
}

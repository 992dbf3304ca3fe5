using System.Numerics;

namespace Weatherproof.Graphics.Sprites;

/// <summary>
/// A shape's distance sampled once per pixel over a region of the canvas (in pixels), so its shadow,
/// outline and fill can be painted from one evaluation. Reads between pixels interpolate; outside the
/// region the shape counts as far away.
/// </summary>
internal sealed class DistanceField
{
    private const float Far = 1e6f;

    private readonly float[] _values;

    public DistanceField(int x0, int y0, int width, int height)
    {
        X0 = x0;
        Y0 = y0;
        Width = width;
        Height = height;
        _values = new float[Math.Max(0, width * height)];
    }

    public int X0 { get; }

    public int Y0 { get; }

    public int Width { get; }

    public int Height { get; }

    public float this[int x, int y]
    {
        get => _values[((y - Y0) * Width) + (x - X0)];
        set => _values[((y - Y0) * Width) + (x - X0)] = value;
    }

    /// <summary>Distance in pixels at a pixel-space point (pixel centres are at +0.5).</summary>
    public float Sample(Vector2 pixel)
    {
        var fx = pixel.X - 0.5f - X0;
        var fy = pixel.Y - 0.5f - Y0;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        if (ix < 0 || iy < 0 || ix >= Width - 1 || iy >= Height - 1)
        {
            return Far;
        }

        var tx = fx - ix;
        var ty = fy - iy;
        var i = (iy * Width) + ix;
        var top = float.Lerp(_values[i], _values[i + 1], tx);
        var bottom = float.Lerp(_values[i + Width], _values[i + Width + 1], tx);
        return float.Lerp(top, bottom, ty);
    }
}

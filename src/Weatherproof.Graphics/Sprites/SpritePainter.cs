/*
 * Turns distance functions into pixels through one shared float canvas, which starts fully
 * transparent. Fill converts each pixel's signed distance into coverage and hands it to Blend, so
 * call order is paint order: later shapes lie on top. Measure does not touch the canvas; it stores
 * distances that the second Fill can reuse for several layers (shadow, outline, body) without
 * evaluating the shape again. ToRgba8 comes last, reading the canvas without changing it. Blend
 * updates the canvas without a lock, so fills on one painter must run one after another.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Weatherproof.Graphics.Sprites;

/// <summary>
/// Paints shapes into an RGBA float canvas, each edge anti-aliased from its exact distance.
/// Art is written in design units; <see cref="Scale"/> maps them to pixels, so one drawing serves any resolution.
/// </summary>
internal sealed class SpritePainter
{
    // Premultiplied RGBA, so painting over is a single multiply-add per channel.
    private readonly float[] _pixels;

    /// <summary>
    /// Width and height are in pixels, not design units. The scale must be above zero, because
    /// filling and measuring divide by it.
    /// </summary>
    public SpritePainter(int width, int height, float scale)
    {
        Width = width;
        Height = height;
        Scale = scale;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }

    public void Fill(Shape shape, string hex, float opacity = 1f) => Fill(shape, Paint.Solid(hex), opacity);

    /// <summary>
    /// Paints <paramref name="shape"/> over what is there. With <paramref name="blur"/> (design units) the edge
    /// fades over that distance either side, for soft shadows and glows.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float opacity = 1f, float blur = 0f)
    {
        var blurPixels = blur * Scale;
        // The loop must reach past the shape's bounds, since a blurred edge still has coverage
        // outside them; the 2 spare pixels leave room for anti-aliasing. With Scale 2.56 and blur
        // 2 the margin is 5.12 + 2 = 7.12 pixels.
        var margin = blurPixels + 2f;
        var bounds = shape.Bounds;
        var x0 = Math.Max(0, (int)MathF.Floor((bounds.MinX * Scale) - margin));
        var y0 = Math.Max(0, (int)MathF.Floor((bounds.MinY * Scale) - margin));
        var x1 = Math.Min(Width, (int)MathF.Ceiling((bounds.MaxX * Scale) + margin));
        var y1 = Math.Min(Height, (int)MathF.Ceiling((bounds.MaxY * Scale) + margin));
        var inverseScale = 1f / Scale;

        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Samples at the pixel's centre, in design units because shapes and paints are
                // defined there. The distance is then scaled to pixels, so an edge is equally
                // sharp at any Scale.
                var p = new Vector2((x + 0.5f) * inverseScale, (y + 0.5f) * inverseScale);
                var d = shape.Distance(p) * Scale;
                float coverage;
                if (blurPixels > 0f)
                {
                    coverage = 1f - SmoothStep(-blurPixels, blurPixels, d);
                }
                else
                {
                    // A one-pixel ramp centred on the outline: d = -0.5 or less (inside) gives 1,
                    // d = 0 gives 0.5, d = 0.5 or more gives 0.
                    coverage = Math.Clamp(0.5f - d, 0f, 1f);
                }

                if (coverage <= 0f)
                {
                    continue;
                }

                Blend(x, y, paint.At(p), coverage * opacity);
            }
        }
    }

    /// <summary>
    /// Expects a straight-alpha colour and premultiplies it here. Half-covering opaque black with
    /// opaque white gives alpha 0.5, so each colour channel becomes 0.5 and alpha 0.5 + 1 × 0.5 =
    /// 1. There is no bounds check: callers clip x and y to the canvas first.
    /// </summary>
    private void Blend(int x, int y, Vector4 colour, float amount)
    {
        var alpha = colour.W * amount;
        var i = ((y * Width) + x) * 4;
        var keep = 1f - alpha;
        _pixels[i] = (colour.X * alpha) + (_pixels[i] * keep);
        _pixels[i + 1] = (colour.Y * alpha) + (_pixels[i + 1] * keep);
        _pixels[i + 2] = (colour.Z * alpha) + (_pixels[i + 2] * keep);
        _pixels[i + 3] = alpha + (_pixels[i + 3] * keep);
    }

    /// <summary>
    /// Evaluates <paramref name="shape"/> once per pixel over its bounds grown by <paramref name="margin"/>
    /// design units (rows in parallel: big sprites are the slowest part of start-up).
    /// </summary>
    public DistanceField Measure(Shape shape, float margin)
    {
        var bounds = shape.Bounds.Expand(margin);
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.MinX * Scale) - 2);
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.MinY * Scale) - 2);
        var x1 = Math.Min(Width, (int)MathF.Ceiling(bounds.MaxX * Scale) + 2);
        var y1 = Math.Min(Height, (int)MathF.Ceiling(bounds.MaxY * Scale) + 2);
        var field = new DistanceField(x0, y0, x1 - x0, y1 - y0);
        var inverseScale = 1f / Scale;
        // Each row writes its own cells, so no lock is needed, but the shape's Distance runs on
        // several threads at once and must not change shared state.
        Parallel.For(y0, y1, y =>
        {
            for (var x = x0; x < x1; x++)
            {
                field[x, y] = shape.Distance(new Vector2((x + 0.5f) * inverseScale, (y + 0.5f) * inverseScale)) * Scale;
            }
        });
        return field;
    }

    /// <summary>
    /// Paints a measured shape, grown by <paramref name="grow"/> and moved by (<paramref name="dx"/>, <paramref name="dy"/>),
    /// all in design units; <paramref name="blur"/> as for the shape overload.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(DistanceField field, Paint paint, float opacity = 1f, float blur = 0f, float grow = 0f, float dx = 0f, float dy = 0f)
    {
        var blurPixels = blur * Scale;
        var growPixels = grow * Scale;
        var shift = new Vector2(dx * Scale, dy * Scale);
        var isShifted = shift != Vector2.Zero;
        var inverseScale = 1f / Scale;
        // The range is the field's rectangle after the move, not widened for grow or blur, so the
        // margin given to Measure must cover both or the edge is cut off. A shift of 2.56 pixels
        // starts 2 further right and ends 3 further right, covering the partial pixels.
        var x0 = Math.Max(0, field.X0 + (int)MathF.Floor(shift.X));
        var y0 = Math.Max(0, field.Y0 + (int)MathF.Floor(shift.Y));
        var x1 = Math.Min(Width, field.X0 + field.Width + (int)MathF.Ceiling(shift.X));
        var y1 = Math.Min(Height, field.Y0 + field.Height + (int)MathF.Ceiling(shift.Y));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                float d;
                if (isShifted)
                {
                    // Moving the shape one way equals looking up the field the other way, hence
                    // the minus. A shift may be a fraction of a pixel, so this samples at a
                    // position instead of reading a cell.
                    d = field.Sample(new Vector2(x + 0.5f, y + 0.5f) - shift);
                }
                else if (x < field.X0 + field.Width && y < field.Y0 + field.Height)
                {
                    d = field[x, y];
                }
                else
                {
                    continue;
                }

                // Lowering each distance moves the outline outwards: with a grow of 3 pixels, a
                // point at d = 3 now lies on the edge. A negative grow shrinks the shape.
                d -= growPixels;
                var coverage = blurPixels > 0f ? 1f - SmoothStep(-blurPixels, blurPixels, d) : Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage > 0f)
                {
                    // The paint is looked up at the canvas position, so a gradient stays put when
                    // dx and dy move the shape.
                    Blend(x, y, paint.At(new Vector2((x + 0.5f) * inverseScale, (y + 0.5f) * inverseScale)), coverage * opacity);
                }
            }
        }
    }

    /// <summary>
    /// The canvas as straight-alpha RGBA8. Fully transparent pixels take the colour of their
    /// neighbours, so filtering and mipmaps do not pull dark fringes into the edges.
    /// </summary>
    public byte[] ToRgba8()
    {
        var count = Width * Height;
        var rgb = new float[count * 3];
        var known = new bool[count];
        for (var i = 0; i < count; i++)
        {
            var a = _pixels[(i * 4) + 3];
            // Undoes the premultiplying; the threshold avoids dividing by almost nothing. Alpha
            // this low rounds to byte 0 anyway, so the pixel can take a neighbour's colour unseen.
            if (a > 1e-4f)
            {
                rgb[i * 3] = _pixels[i * 4] / a;
                rgb[(i * 3) + 1] = _pixels[(i * 4) + 1] / a;
                rgb[(i * 3) + 2] = _pixels[(i * 4) + 2] / a;
                known[i] = true;
            }
        }

        // Needs straight colours, so it follows the division. Alpha is still read from the canvas
        // below, so bleeding cannot make a pixel visible.
        BleedColour(rgb, known);

        var bytes = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            bytes[i * 4] = ToByte(rgb[i * 3]);
            bytes[(i * 4) + 1] = ToByte(rgb[(i * 3) + 1]);
            bytes[(i * 4) + 2] = ToByte(rgb[(i * 3) + 2]);
            bytes[(i * 4) + 3] = ToByte(_pixels[(i * 4) + 3]);
        }

        return bytes;
    }

    private void BleedColour(float[] rgb, bool[] known)
    {
        var next = new bool[known.Length];
        // Each pass spreads colour one pixel further, diagonals included, so it reaches at most 6
        // pixels; transparent pixels beyond that stay black.
        for (var pass = 0; pass < 6; pass++)
        {
            // Pixels filled in this pass are marked in next, not known, so they do not become
            // sources until the following pass. Otherwise colour would run along the scan
            // direction.
            Array.Copy(known, next, known.Length);
            var changed = false;
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var i = (y * Width) + x;
                    if (known[i])
                    {
                        continue;
                    }

                    float r = 0f, g = 0f, b = 0f;
                    var n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height)
                            {
                                continue;
                            }

                            var j = (ny * Width) + nx;
                            if (known[j])
                            {
                                r += rgb[j * 3];
                                g += rgb[(j * 3) + 1];
                                b += rgb[(j * 3) + 2];
                                n++;
                            }
                        }
                    }

                    if (n > 0)
                    {
                        rgb[i * 3] = r / n;
                        rgb[(i * 3) + 1] = g / n;
                        rgb[(i * 3) + 2] = b / n;
                        next[i] = true;
                        changed = true;
                    }
                }
            }

            Array.Copy(next, known, known.Length);
            // Nothing left to fill, or a blank canvas with no colour to spread.
            if (!changed)
            {
                break;
            }
        }
    }

    /// <summary>
    /// Rises from 0 at edge0 to 1 at edge1 with level ends. The edges must differ, which callers
    /// ensure by using it just for a positive blur. For edges -4 and 4, x = 2 gives t = 0.75 and a
    /// result of about 0.84, so coverage there is about 0.16.
    /// </summary>
    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>
    /// Rounds, then clamps so that values outside 0 to 1 cannot wrap round in the cast.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}

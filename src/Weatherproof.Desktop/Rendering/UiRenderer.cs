using System.Numerics;
using Raylib_cs;
using Weatherproof.Desktop.Bench;
using Weatherproof.Desktop.Sprites;
using Weatherproof.Desktop.Text;
using Weatherproof.Engine.UI;
using Weatherproof.Hosting;
using EngineColor = Weatherproof.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// Draws the UI's draw list straight into the window over the presented picture, at window resolution, so text
/// and sprites are sharp at any size. Items arrive in game-view pixels (y up); a 2D camera maps that space onto the
/// letterbox, and each turned or mirrored item gets its own matrix, applied by rlgl to its vertices.
/// </summary>
public sealed class UiRenderer
{
    private readonly SpriteLibrary _sprites;
    private readonly FontSet _fonts;
    private readonly Action<string> _warn;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Rectangle _white;
    private float _viewHeight;

    /// <summary>Where the UI's quads are written as well, for the bare-loop bench; null when not capturing.</summary>
    public DrawTape? Tape { get; set; }

    public UiRenderer(SpriteLibrary sprites, FontSet fonts, Action<string> warn)
    {
        _sprites = sprites;
        _fonts = fonts;
        _warn = warn;

        // The middle of the white sprite: far from its edges, so filtering never mixes in a neighbour.
        var white = sprites["white"].Source;
        _white = new Rectangle(white.X + (white.Width * 0.5f) - 1f, white.Y + (white.Height * 0.5f) - 1f, 2f, 2f);

        // A turned or mirrored item's calls, made once here to no effect (the matrix is put back): the first turned
        // item comes in play, and where raylib's bindings are precompiled (the published build and the developer's
        // Release build), the first of these calls made its stub then (80 bytes on the main thread in a frame of play).
        Rlgl.PushMatrix();
        Rlgl.Translatef(0f, 0f, 0f);
        Rlgl.Rotatef(0f, 0f, 0f, 1f);
        Rlgl.Scalef(1f, 1f, 1f);
        Rlgl.PopMatrix();
    }

    /// <summary>Draws <paramref name="items"/> in order over the letterbox <paramref name="box"/> of a view <paramref name="viewWidth"/> × <paramref name="viewHeight"/>.</summary>
    public void Draw(List<UiDrawItem> items, Letterbox box, int viewWidth, int viewHeight)
    {
        if (items.Count == 0 || box.IsEmpty)
        {
            return;
        }

        _viewHeight = viewHeight;
        Rlgl.DrawRenderBatchActive();

        // Mirroring reverses a quad's winding; the UI has no back faces to cull.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        Raylib.BeginMode2D(new Camera2D(new Vector2(box.X, box.Y), Vector2.Zero, 0f, box.Width / viewWidth));
        Tape?.Scissor((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height, new Vector2(box.X, box.Y), box.Width / viewWidth);
        for (var i = 0; i < items.Count; i++)
        {
            DrawItem(items[i]);
        }

        Raylib.EndMode2D();
        Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Tape?.Op(TapeOp.UiEnd);
    }

    private void DrawItem(in UiDrawItem item)
    {
        var w = item.Size.X;
        var h = item.Size.Y;
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        // The rect in a y-down space whose origin is the item's pivot.
        var local = new Rectangle(-item.Pivot.X * w, -(1f - item.Pivot.Y) * h, w, h);
        var origin = new Vector2(item.Position.X, _viewHeight - item.Position.Y);
        var isTransformed = item.Rotation != 0f || item.IsMirrored;
        if (isTransformed)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(origin.X, origin.Y, 0f);
            Rlgl.Rotatef(-item.Rotation, 0f, 0f, 1f);
            if (item.IsMirrored)
            {
                Rlgl.Scalef(-1f, 1f, 1f);
            }

            Tape?.Transform(origin, -item.Rotation, item.IsMirrored);
        }
        else
        {
            local.X += origin.X;
            local.Y += origin.Y;
        }

        if (item.Kind == UiDrawKind.Text)
        {
            DrawText(item, local, snap: !isTransformed);
        }
        else
        {
            DrawImage(item, local);
        }

        if (isTransformed)
        {
            Rlgl.PopMatrix();
            Tape?.Op(TapeOp.Pop);
        }
    }

    private void DrawImage(in UiDrawItem item, Rectangle rect)
    {
        var tint = ToRl(item.Color);
        AtlasSprite? sprite = null;
        if (item.Sprite is { Length: > 0 } name && !_sprites.TryGet(name, out sprite))
        {
            if (_warned.Add(name))
            {
                _warn($"UI: no sprite named \"{name}\" (on '{item.Source.Name}'); drawn as a plain rectangle.");
            }

            sprite = null;
        }

        if (sprite is null)
        {
            DrawPlain(item, rect, tint);
            return;
        }

        if (item.PreserveAspect && !item.Sliced)
        {
            rect = FitAspect(sprite, rect);
        }

        var fill = item.FillMethod;
        var amount = Math.Clamp(item.FillAmount, 0f, 1f);
        if (item.Sliced && sprite.IsNineSlice)
        {
            // Corner size: the item's own, else the sprite's border at the UI's scale (sliced art is one atlas pixel per unit).
            var scale = item.SliceBorder > 0f && sprite.Border.Left > 0f ? item.SliceBorder / sprite.Border.Left : item.ScreenScale;
            if (fill is FillMethod.Horizontal or FillMethod.Vertical && amount < 1f)
            {
                // A sliced bar shortens with rounded ends instead of being cut.
                rect = Shorten(rect, fill, item.FillOrigin, amount);
            }

            _sprites.DrawNineSlice(sprite, rect, scale, tint);
            return;
        }

        // The whole picture, shadow margin included, mapped so that its body fills the rect.
        var source = sprite.Source;
        var bodyWidth = source.Width - sprite.Padding.Left - sprite.Padding.Right;
        var bodyHeight = source.Height - sprite.Padding.Top - sprite.Padding.Bottom;
        var sx = rect.Width / bodyWidth;
        var sy = rect.Height / bodyHeight;
        var dest = new Rectangle(rect.X - (sprite.Padding.Left * sx), rect.Y - (sprite.Padding.Top * sy), source.Width * sx, source.Height * sy);
        switch (fill)
        {
            case FillMethod.Horizontal or FillMethod.Vertical when amount < 1f:
                var kept = Shorten(rect, fill, item.FillOrigin, amount);
                var clipped = Clip(dest, kept, fill, item.FillOrigin);
                Quad(Map(source, dest, clipped), clipped, tint);
                break;
            case FillMethod.Radial360 when amount < 1f:
                DrawRadial(rect, dest, source, _sprites.Texture, tint, amount, item.FillOrigin, item.FillClockwise, Tape);
                break;
            default:
                Quad(source, dest, tint);
                break;
        }
    }

    private void DrawPlain(in UiDrawItem item, Rectangle rect, RlColor tint)
    {
        var amount = Math.Clamp(item.FillAmount, 0f, 1f);
        switch (item.FillMethod)
        {
            case FillMethod.Horizontal or FillMethod.Vertical when amount < 1f:
                rect = Shorten(rect, item.FillMethod, item.FillOrigin, amount);
                break;
            case FillMethod.Radial360 when amount < 1f:
                DrawRadial(rect, rect, _white, _sprites.Texture, tint, amount, item.FillOrigin, item.FillClockwise, Tape);
                return;
        }

        Quad(_white, rect, tint);
    }

    private void Quad(Rectangle source, Rectangle dest, RlColor tint)
    {
        Raylib.DrawTexturePro(_sprites.Texture, source, dest, Vector2.Zero, 0f, tint);
        Tape?.Quad(TapeTexture.Atlas, source, dest, Vector2.Zero, 0f, tint);
    }

    private void DrawText(in UiDrawItem item, Rectangle rect, bool snap)
    {
        var font = _fonts.For(item.Font);
        var size = item.FontSize;
        if (size <= 0f)
        {
            return;
        }

        var tint = ToRl(item.Color);
        var text = item.Text.AsSpan();
        var lineHeight = size * FontMeasurer.LineHeight;
        var lines = 1 + text.Count('\n');
        var blockHeight = lines * lineHeight;
        var top = item.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => rect.Y + rect.Height - blockHeight,
            _ => rect.Y + ((rect.Height - blockHeight) * 0.5f),
        };
        var column = item.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => 0,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => 2,
            _ => 1,
        };

        var penX = rect.X;
        var lineTop = top;
        while (true)
        {
            var end = text.IndexOf('\n');
            var line = (end < 0 ? text : text[..end]).TrimEnd('\r');
            var width = font.MeasureLine(line, size);
            var x = column switch
            {
                0 => rect.X,
                2 => rect.X + rect.Width - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };
            var y = lineTop + (lineHeight * 0.5f) - (font.CapCentre * size);
            if (snap)
            {
                // Whole pixels keep small glyphs from smearing across two columns.
                x = MathF.Round(x);
                y = MathF.Round(y);
            }

            penX = font.DrawLine(line, new Vector2(x, y), size, tint);
            if (end < 0)
            {
                break;
            }

            text = text[(end + 1)..];
            lineTop += lineHeight;
        }

        if (item.HasCaret)
        {
            var caretWidth = MathF.Max(2f, size * 0.07f);
            var caret = new Rectangle(penX + (size * 0.04f), lineTop + (lineHeight * 0.15f), caretWidth, lineHeight * 0.7f);
            Quad(_white, caret, tint);
        }
    }

    /// <summary>
    /// A pie of <paramref name="amount"/> of a full turn over <paramref name="rect"/>, starting at the origin side
    /// (0 bottom, 1 right, 2 top, 3 left). The sweep is cut where it crosses the rect's corners, so each triangle's
    /// outer edge lies on one side of the rect and the pie stays exact. Texture coordinates follow <paramref name="dest"/>.
    /// </summary>
    private static void DrawRadial(Rectangle rect, Rectangle dest, Rectangle source, Texture2D texture, RlColor tint, float amount, int origin, bool clockwise, DrawTape? tape)
    {
        // Four corners at most, three points each.
        Span<Vector4> points = stackalloc Vector4[18];
        var count = 0;
        // Angles counter-clockwise from +x with y up, in a square of half-size 1; the rect's corners sit at 45° + k·90°.
        var start = (origin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var sweep = 360f * amount * (clockwise ? -1f : 1f);
        var end = start + sweep;

        // Begin first: changing the batch's mode resets its texture to the default white one.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var centre = Point(rect, Vector2.Zero);
        var a = start;
        while (clockwise ? a > end : a < end)
        {
            // The next corner (45° + k·90°) strictly beyond a in the sweep's direction, or the end if that comes first.
            var corner = clockwise
                ? 45f + (90f * (MathF.Ceiling((a - 45f) / 90f) - 1f))
                : 45f + (90f * (MathF.Floor((a - 45f) / 90f) + 1f));
            var b = clockwise ? MathF.Max(corner, end) : MathF.Min(corner, end);
            var pa = Point(rect, OnSquare(a));
            var pb = Point(rect, OnSquare(b));
            if (count + 3 <= points.Length)
            {
                points[count++] = Vertex(centre, dest, source, texture);
                points[count++] = Vertex(pa, dest, source, texture);
                points[count++] = Vertex(pb, dest, source, texture);
            }

            a = b;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        tape?.Triangles(TapeTexture.Atlas, tint, points[..count]);
    }

    private static Vector2 OnSquare(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var t = 1f / MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
        return new Vector2(cos * t, sin * t);
    }

    /// <summary>A point of the unit square (y up, −1..1) in the rect (y down).</summary>
    private static Vector2 Point(Rectangle rect, Vector2 square) =>
        new(rect.X + ((0.5f + (0.5f * square.X)) * rect.Width), rect.Y + ((0.5f - (0.5f * square.Y)) * rect.Height));

    private static Vector4 Vertex(Vector2 p, Rectangle dest, Rectangle source, Texture2D texture)
    {
        var u = (source.X + ((p.X - dest.X) / dest.Width * source.Width)) / texture.Width;
        var v = (source.Y + ((p.Y - dest.Y) / dest.Height * source.Height)) / texture.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
        return new Vector4(u, v, p.X, p.Y);
    }

    /// <summary>The part of the rect a linear fill keeps: from the origin side (horizontal 0 left, 1 right; vertical 0 bottom, 1 top).</summary>
    private static Rectangle Shorten(Rectangle rect, FillMethod fill, int origin, float amount)
    {
        if (fill == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            return origin == 1 ? new Rectangle(rect.X + rect.Width - w, rect.Y, w, rect.Height) : new Rectangle(rect.X, rect.Y, w, rect.Height);
        }

        var h = rect.Height * amount;
        return origin == 1 ? new Rectangle(rect.X, rect.Y, rect.Width, h) : new Rectangle(rect.X, rect.Y + rect.Height - h, rect.Width, h);
    }

    /// <summary>The drawn quad cut where the kept body ends; the shadow margin on the origin side stays.</summary>
    private static Rectangle Clip(Rectangle dest, Rectangle kept, FillMethod fill, int origin)
    {
        if (fill == FillMethod.Horizontal)
        {
            return origin == 1
                ? new Rectangle(kept.X, dest.Y, MathF.Max(0f, dest.X + dest.Width - kept.X), dest.Height)
                : new Rectangle(dest.X, dest.Y, MathF.Max(0f, kept.X + kept.Width - dest.X), dest.Height);
        }

        return origin == 1
            ? new Rectangle(dest.X, dest.Y, dest.Width, MathF.Max(0f, kept.Y + kept.Height - dest.Y))
            : new Rectangle(dest.X, kept.Y, dest.Width, MathF.Max(0f, dest.Y + dest.Height - kept.Y));
    }

    /// <summary>The part of <paramref name="source"/> that maps onto <paramref name="part"/> of <paramref name="dest"/>.</summary>
    private static Rectangle Map(Rectangle source, Rectangle dest, Rectangle part) => new(
        source.X + ((part.X - dest.X) / dest.Width * source.Width),
        source.Y + ((part.Y - dest.Y) / dest.Height * source.Height),
        part.Width / dest.Width * source.Width,
        part.Height / dest.Height * source.Height);

    private static Rectangle FitAspect(AtlasSprite sprite, Rectangle rect)
    {
        var bodyWidth = sprite.Width - sprite.Padding.Left - sprite.Padding.Right;
        var bodyHeight = sprite.Height - sprite.Padding.Top - sprite.Padding.Bottom;
        var aspect = bodyWidth / bodyHeight;
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new Rectangle(rect.X + ((rect.Width - w) * 0.5f), rect.Y + ((rect.Height - h) * 0.5f), w, h);
    }

    private static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp((c.R * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.G * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.B * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.A * 255f) + 0.5f, 0f, 255f));
}

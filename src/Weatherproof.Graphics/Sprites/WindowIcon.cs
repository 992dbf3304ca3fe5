using System.Numerics;

namespace Weatherproof.Graphics.Sprites;

/// <summary>
/// The game's own icon, painted in the sprites' toy look: a sky tile with the sun breaking out behind a rain cloud
/// and a snowflake, the three weathers at a glance. Big simple shapes, so it still reads at 16 pixels. The window
/// gets it at start-up; the release packages carry it as a PNG for the Linux desktop entry.
/// </summary>
public static class WindowIcon
{
    /// <summary>Pixels on each side: what desktops ask for at most for a window or launcher icon.</summary>
    public const int Size = 256;

    /// <summary>Paints the icon as straight-alpha RGBA8, <see cref="Size"/> × <see cref="Size"/>. Safe on any thread.</summary>
    public static byte[] PaintPixels()
    {
        var painter = new SpritePainter(Size, Size, Size / 100f);
        Draw(painter);
        return painter.ToRgba8();
    }

    private static void Draw(SpritePainter p)
    {
        // The tile fills the square but for a margin for its shadow, as launcher icons do.
        var tile = Shape.RoundBox(50, 49, 90, 90, 20);
        p.Fill(tile.Move(0, 2.2f), Paint.Solid("#0B1630"), 0.3f, 2f);
        p.Fill(tile.Grow(2.2f), "#1F5FA8");
        p.Fill(tile, Paint.Vertical("#3FA4F4", "#BFEBFF", 4, 94));
        p.Fill(tile.Grow(-2.5f).Subtract(tile.Move(0, 6)), "#FFFFFF", 0.35f);

        // The sun, upper right, behind everything else.
        Shape? rays = null;
        for (var i = 0; i < 10; i++)
        {
            var ray = Shape.Polygon(new Vector2(64, 10), new Vector2(69.5f, 21), new Vector2(58.5f, 21)).Grow(1.6f).Rotate(i * 36f, 64, 36);
            rays = rays is null ? ray : rays.Union(ray);
        }

        p.Fill(rays!.Grow(2.4f), "#D96A00");
        p.Fill(rays!, Paint.Vertical("#FFD23A", "#FF9A12", 8, 64));
        var sun = Shape.Circle(64, 36, 17);
        p.Fill(sun.Grow(2.6f), "#D96A00");
        p.Fill(sun, Paint.Vertical("#FFEE70", "#FFB000", 19, 53));
        p.Fill(sun.Grow(-2f).Subtract(sun.Move(0, 4.5f)), "#FFFFFF", 0.5f);

        // Three drops under the cloud.
        for (var i = 0; i < 3; i++)
        {
            var x = 28f + (i * 13f);
            var bottom = i == 1 ? 88f : 84f;
            var drop = Shape.Drop(x, bottom, 5.2f, 0.7f, 13f).Rotate(12, x, bottom);
            p.Fill(drop.Grow(2.2f), "#1557A8");
            p.Fill(drop, Paint.Vertical("#7CCBFF", "#1F7BE6", bottom - 18, bottom + 5));
            p.Fill(Shape.Ellipse(x - 1.9f, bottom - 1.8f, 1.3f, 2.1f).Rotate(12, x, bottom), "#FFFFFF", 0.7f);
        }

        // The cloud in front, lower left: the biggest shape, so it carries the icon when it is tiny.
        var cloud = Shape.Circle(25, 57, 13)
            .SmoothUnion(Shape.Circle(43, 47, 17), 4f)
            .SmoothUnion(Shape.Circle(60, 58, 12), 4f)
            .SmoothUnion(Shape.RoundBox(42, 63, 54, 17, 8.5f), 4f);
        p.Fill(cloud.Move(0, 2.5f), Paint.Solid("#0B1630"), 0.25f, 2.5f);
        p.Fill(cloud.Grow(3f), "#3F6A9C");
        p.Fill(cloud, Paint.Vertical("#FFFFFF", "#D4E2F2", 30, 72));
        p.Fill(cloud.Subtract(cloud.Move(0, -4f)), "#9DB4CF", 0.45f);
        p.Fill(cloud.Grow(-2.5f).Subtract(cloud.Move(0, 5f)), "#FFFFFF", 0.8f);

        // A snowflake on the right, low: the third weather.
        var flake = Flake(78, 76, 11, 2.2f);
        p.Fill(flake.Grow(2.2f), "#2F7FC0");
        p.Fill(flake, Paint.Vertical("#FFFFFF", "#BDE6FF", 65, 87));
    }

    private static Shape Flake(float cx, float cy, float radius, float width)
    {
        var shape = Shape.Circle(cx, cy, width * 1.5f);
        for (var i = 0; i < 6; i++)
        {
            var a = ((i * 60f) - 90f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var tip = new Vector2(cx, cy) + (dir * radius);
            shape = shape.Union(Shape.Segment(cx, cy, tip.X, tip.Y, width));
        }

        return shape;
    }
}

/*
 * Checks the signed distances of the basic shapes, of their combinations and of a field measured
 * from one. The first two theories share a table of names and points, and Make builds the shape
 * for each name, so a new row needs an arm there too. Shapes take design units, while a measured
 * field is sampled in pixels.
 */
using System.Numerics;
using Weatherproof.Graphics.Sprites;

namespace Weatherproof.Graphics.Tests.Sprites;

/// <summary>Shapes are negative inside and positive outside, and a sampled field keeps those signs.</summary>
public class DistanceTests
{
    /// <summary>
    /// Points are picked where a mistake would change the sign. The ring's (15.5, 10) lies 5.5 from
    /// the centre, near the outlined radius of 6, while the centre is the hole. The moved circle's
    /// outside point is its old centre, and the rotated box's two points would swap signs if it
    /// were not turned.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> ShapesWithAPointInsideAndOneOutside => new()
    {
        // Columns: shape, a point inside, a point outside (design units).
        { "circle", new Vector2(10, 10), new Vector2(17, 10) },
        { "ellipse", new Vector2(10, 13), new Vector2(16, 10) },
        { "round box", new Vector2(3, 3), new Vector2(0.5f, 0.5f) },
        { "segment", new Vector2(10, 10.5f), new Vector2(10, 13) },
        { "polygon", new Vector2(10, 5), new Vector2(10, 22) },
        { "star", new Vector2(10, 10), new Vector2(10 + 4.5f, 10 - 4.5f) },
        { "heart", new Vector2(10, 10), new Vector2(10, 2) },
        { "drop", new Vector2(10, 15), new Vector2(13, 8) },
        { "ring", new Vector2(15.5f, 10), new Vector2(10, 10) },
        { "subtract", new Vector2(4, 10), new Vector2(10, 10) },
        { "intersect", new Vector2(13, 10), new Vector2(5, 10) },
        { "union", new Vector2(18, 10), new Vector2(10, 18) },
        { "moved", new Vector2(15, 10), new Vector2(10, 10) },
        { "rotated", new Vector2(10, 16), new Vector2(16, 10) },
    };

    [Theory]
    [MemberData(nameof(ShapesWithAPointInsideAndOneOutside))]
    public void InsideIsNegativeOutsideIsPositive(string name, Vector2 inside, Vector2 outside)
    {
        var shape = Make(name);

        Assert.True(shape.Distance(inside) < 0f, $"{name} at {inside}: {shape.Distance(inside)}");
        Assert.True(shape.Distance(outside) > 0f, $"{name} at {outside}: {shape.Distance(outside)}");
    }

    [Theory]
    [MemberData(nameof(ShapesWithAPointInsideAndOneOutside))]
    public void BoundsHoldEveryPointInside(string name, Vector2 inside, Vector2 outside)
    {
        // The outside point proves nothing about bounds, since it may well lie within them, as the
        // ring's centre does.
        _ = outside;
        var shape = Make(name);
        var b = shape.Bounds;

        Assert.InRange(inside.X, b.MinX, b.MaxX);
        Assert.InRange(inside.Y, b.MinY, b.MaxY);
        // The grid reaches 3 units beyond the bounds on each side and tests only points outside
        // them. Zero is allowed, because a shape may touch its bounds.
        for (var y = b.MinY - 3f; y <= b.MaxY + 3f; y += 0.25f)
        {
            for (var x = b.MinX - 3f; x <= b.MaxX + 3f; x += 0.25f)
            {
                if (x < b.MinX || x > b.MaxX || y < b.MinY || y > b.MaxY)
                {
                    Assert.True(shape.Distance(new Vector2(x, y)) >= 0f, $"{name}: ({x}, {y}) is outside the bounds but inside the shape");
                }
            }
        }
    }

    /// <summary>
    /// For the last row the centre gives -12.5, (9.5, 7) lies on the edge and gives 0, and (-3,
    /// -7.5) is 2 beyond it.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 5f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-3f, 7f, 12.5f)]
    public void ACircleMeasuresExactDistances(float x, float y, float radius)
    {
        var circle = Shape.Circle(x, y, radius);

        Assert.Equal(-radius, circle.Distance(new Vector2(x, y)), 4);
        Assert.Equal(0f, circle.Distance(new Vector2(x + radius, y)), 4);
        Assert.Equal(2f, circle.Distance(new Vector2(x, y - radius - 2f)), 4);
    }

    [Fact]
    public void AMeasuredFieldKeepsTheSignsAndCountsAsFarOutsideItsRegion()
    {
        // 4 pixels per unit: a circle of radius 5 at (10, 10) is 40 pixels across.
        var painter = new SpritePainter(96, 96, 4f);
        // The centre falls on pixel (40, 40) and the radius is 20 pixels. So (40, 50) gives -10,
        // in pixels and not in units, and (40, 62) is 2 outside. The margin of 1 unit adds 4
        // pixels, hence a region from 16 or less to 64 or more. At (90, 90) the true distance is
        // about 51, so a value above 1000 shows that nothing was measured there.
        var field = painter.Measure(Shape.Circle(10, 10, 5), margin: 1f);

        Assert.True(field.Sample(new Vector2(40, 40)) < 0f);
        Assert.True(field.Sample(new Vector2(40, 40 + 22)) > 0f);
        Assert.Equal(-10f, field.Sample(new Vector2(40, 50)), 1);
        Assert.True(field.Sample(new Vector2(90, 90)) > 1000f, "outside the measured region");
        Assert.InRange(field.X0, 0, 40 - 24);
        Assert.InRange(field.X0 + field.Width, 40 + 24, 96);
    }

    private static Shape Make(string name) => name switch
    {
        "circle" => Shape.Circle(10, 10, 5),
        "ellipse" => Shape.Ellipse(10, 10, 4, 8),
        "round box" => Shape.RoundBox(5, 5, 8, 8, 3),
        "segment" => Shape.Segment(2, 10, 18, 10, 1),
        "polygon" => Shape.Polygon(new Vector2(0, 0), new Vector2(10, 20), new Vector2(20, 0)),
        "star" => Shape.Star(10, 10, 8, 3, 5),
        "heart" => Shape.Heart(10, 10, 10),
        "drop" => Shape.Drop(10, 16, 3, 0.5f, 10),
        "ring" => Shape.Circle(10, 10, 6).Outline(1.5f),
        "subtract" => Shape.Circle(10, 10, 8).Subtract(Shape.Circle(10, 10, 4)),
        "intersect" => Shape.Circle(10, 10, 5).Intersect(Shape.Circle(16, 10, 5)),
        "union" => Shape.UnionAll(Shape.Circle(4, 10, 3), Shape.Circle(18, 10, 3), Shape.RoundBox(11, 10, 10, 2, 0.5f)),
        "moved" => Shape.Circle(10, 10, 3).Move(5, 0),
        "rotated" => Shape.RoundBox(10, 10, 14, 2, 0.5f).Rotate(90, 10, 10),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };
}

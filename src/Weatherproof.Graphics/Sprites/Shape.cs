/*
 * Builds shapes as trees of signed-distance functions: the static factories make primitives, and
 * the instance methods wrap existing shapes in combining, growing or transforming nodes. A call to
 * Distance on the root passes the point down the tree, and the nodes adjust or merge the distances
 * coming back up. Bounds travel the same way, some computed once in a constructor and others on
 * every read. The node classes are private, so callers build only through Shape's own methods. No
 * node changes after construction, so a subtree can be shared by several parents.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Weatherproof.Graphics.Sprites;

/// <summary>
/// A 2D signed-distance shape in design units (y grows downward, like the image). Negative inside.
/// Sprites are painted from these at start-up, so edges are anti-aliased from exact distances
/// rather than from supersampling. Bounds are conservative and only limit the pixels visited.
/// </summary>
internal abstract class Shape
{
    /// <summary>
    /// Limits more than the pixels visited: UnionShape also skips a part by its box, so a box
    /// smaller than its shape can lose that part from a union. Too large a box only costs time.
    /// </summary>
    public abstract Box Bounds { get; }

    public abstract float Distance(Vector2 p);

    public static Shape Circle(float x, float y, float radius) => new CircleShape(new Vector2(x, y), radius);

    public static Shape Ellipse(float x, float y, float radiusX, float radiusY) => new EllipseShape(new Vector2(x, y), new Vector2(radiusX, radiusY));

    /// <summary>A box centred on (x, y) with the given full size and corner radius.</summary>
    public static Shape RoundBox(float x, float y, float width, float height, float radius) =>
        new RoundBoxShape(new Vector2(x, y), new Vector2(width * 0.5f, height * 0.5f), MathF.Min(radius, MathF.Min(width, height) * 0.5f));

    /// <summary>A line from a to b with round caps, <paramref name="radius"/> thick on each side.</summary>
    public static Shape Segment(float ax, float ay, float bx, float by, float radius) => new SegmentShape(new Vector2(ax, ay), new Vector2(bx, by), radius);

    /// <summary>
    /// Needs at least one point, and neighbouring points, including last and first, must differ
    /// because the distance divides by the squared edge length. The array is kept rather than
    /// copied, so changing it afterwards would leave the bounds stale.
    /// </summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>An arc of a circle, centred on the direction <paramref name="midAngle"/> (degrees, 0 = +x, 90 = down).</summary>
    public static Shape Arc(float x, float y, float radius, float midAngle, float halfSpan, float thickness) =>
        new ArcShape(new Vector2(x, y), radius, midAngle * MathF.PI / 180f, halfSpan * MathF.PI / 180f, thickness);

    /// <summary>A drop: round at the bottom (radius <paramref name="bottomRadius"/>), tapering up to a point of <paramref name="tipRadius"/>.</summary>
    public static Shape Drop(float x, float bottomY, float bottomRadius, float tipRadius, float height) =>
        new DropShape(new Vector2(x, bottomY), bottomRadius, tipRadius, height);

    /// <summary>A heart whose width and height are about <paramref name="size"/>, centred on (x, y).</summary>
    public static Shape Heart(float x, float y, float size) => new HeartShape(new Vector2(x, y), size);

    /// <summary>
    /// Alternates outer and inner vertices at steps of 180 / points degrees. With five points and
    /// the default rotation they lie at -90, -54, -18 and so on; as y grows downward, -90 puts the
    /// first tip at the top.
    /// </summary>
    public static Shape Star(float x, float y, float outer, float inner, int points, float rotation = -90f)
    {
        var vertices = new Vector2[points * 2];
        for (var i = 0; i < vertices.Length; i++)
        {
            var angle = (rotation + (i * 180f / points)) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            vertices[i] = new Vector2(x + (r * MathF.Cos(angle)), y + (r * MathF.Sin(angle)));
        }

        return new PolygonShape(vertices);
    }

    public Shape Union(Shape other) => UnionShape.Of(this, other);

    /// <summary>A union that blends the two with a fillet of about <paramref name="k"/> units.</summary>
    public Shape SmoothUnion(Shape other, float k) => new CombinedShape(this, other, CombineKind.SmoothUnion, k);

    /// <summary>
    /// The order matters: this shape is kept and the other is cut out of it.
    /// </summary>
    public Shape Subtract(Shape other) => new CombinedShape(this, other, CombineKind.Subtract, 0f);

    public Shape Intersect(Shape other) => new CombinedShape(this, other, CombineKind.Intersect, 0f);

    /// <summary>Grows (positive) or shrinks (negative) the shape, rounding its corners.</summary>
    public Shape Grow(float amount) => new GrownShape(this, amount);

    /// <summary>A band <paramref name="thickness"/> wide centred on the outline.</summary>
    public Shape Outline(float thickness) => new OutlineShape(this, thickness * 0.5f);

    public Shape Move(float dx, float dy) => new TransformedShape(this, new Vector2(dx, dy), Vector2.Zero, 0f, 1f);

    /// <summary>Rotates by <paramref name="degrees"/> (clockwise on screen) about (x, y).</summary>
    public Shape Rotate(float degrees, float x, float y) => new TransformedShape(this, Vector2.Zero, new Vector2(x, y), degrees * MathF.PI / 180f, 1f);

    /// <summary>
    /// The factor must be above zero: the distance is divided by it on the way in and multiplied by
    /// it on the way out, so zero breaks the division and a negative one swaps inside and outside.
    /// </summary>
    public Shape Scale(float factor, float x, float y) => new TransformedShape(this, Vector2.Zero, new Vector2(x, y), 0f, factor);

    /// <summary>
    /// Needs at least one shape; a single one comes back unwrapped. Since Union flattens, the loop
    /// ends with one flat list of parts instead of a deep chain.
    /// </summary>
    public static Shape UnionAll(params Shape[] shapes)
    {
        var result = shapes[0];
        for (var i = 1; i < shapes.Length; i++)
        {
            result = result.Union(shapes[i]);
        }

        return result;
    }

    /// <summary>Distance from p to a box: a lower bound on the distance to anything inside it.</summary>
    private static float DistanceToBox(Vector2 p, Box box)
    {
        // Outside the box's span one of the two differences is positive; within it both are at
        // most zero and the clamp gives 0. For a span of 0..10 and p.X = 13 this is max(-13, 3) =
        // 3; with dy = 4 the result is 5.
        var dx = MathF.Max(MathF.Max(box.MinX - p.X, p.X - box.MaxX), 0f);
        var dy = MathF.Max(MathF.Max(box.MinY - p.Y, p.Y - box.MaxY), 0f);
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    private enum CombineKind
    {
        SmoothUnion,
        Subtract,
        Intersect,
    }

    private sealed class CircleShape(Vector2 centre, float radius) : Shape
    {
        public override Box Bounds => Box.Around(centre, radius, radius);

        /// <summary>
        /// AggressiveOptimization makes the JIT compile the method fully optimised at once, without
        /// starting in the slower first tier. The other Distance overrides carry it for the same
        /// effect.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => Vector2.Distance(p, centre) - radius;
    }

    private sealed class EllipseShape(Vector2 centre, Vector2 radii) : Shape
    {
        public override Box Bounds => Box.Around(centre, radii.X, radii.Y);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            // Close to exact near the edge, which is all anti-aliasing needs.
            var q = p - centre;
            // k0 is 1 on the edge, below 1 inside and above 1 outside; dividing by k1 turns that
            // ratio into units. With radii (4, 2) and q = (6, 0), k0 = 1.5 and k1 = 0.375, giving
            // 1.5 * 0.5 / 0.375 = 2, the true distance.
            var k0 = (q / radii).Length();
            var k1 = (q / (radii * radii)).Length();
            // At the centre both lengths are 0 and the quotient would be 0 / 0, so the smaller
            // radius is used as the depth.
            return k1 < 1e-6f ? -MathF.Min(radii.X, radii.Y) : k0 * (k0 - 1f) / k1;
        }
    }

    private sealed class RoundBoxShape(Vector2 centre, Vector2 half, float radius) : Shape
    {
        public override Box Bounds => Box.Around(centre, half.X, half.Y);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            // Measures from the box shrunk by the radius, then takes the radius off again, which
            // rounds the corners. With half (10, 5), radius 2 and p 11 to the right of centre, q =
            // (3, -3) and the result is 3 - 2 = 1. RoundBox caps the radius at half the shorter
            // side, so the shrunk box can't turn inside out.
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return MathF.Min(MathF.Max(q.X, q.Y), 0f) + Vector2.Max(q, Vector2.Zero).Length() - radius;
        }
    }

    private sealed class SegmentShape(Vector2 a, Vector2 b, float radius) : Shape
    {
        public override Box Bounds => Box.Of(Vector2.Min(a, b), Vector2.Max(a, b)).Expand(radius);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var pa = p - a;
            var ba = b - a;
            var lengthSquared = Vector2.Dot(ba, ba);
            // Position of the nearest point along the line, 0 at a and 1 at b; the clamp is what
            // makes the caps round. When a and b coincide, 0 avoids dividing by zero and the shape
            // becomes a circle.
            var h = lengthSquared < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / lengthSquared, 0f, 1f);
            return (pa - (ba * h)).Length() - radius;
        }
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _points;

        public PolygonShape(Vector2[] points)
        {
            _points = points;
            var min = points[0];
            var max = points[0];
            foreach (var point in points)
            {
                min = Vector2.Min(min, point);
                max = Vector2.Max(max, point);
            }

            Bounds = Box.Of(min, max);
        }

        public override Box Bounds { get; }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var v = _points;
            // Squared distances are compared in the loop, so one square root at the end is enough.
            var d = Vector2.DistanceSquared(p, v[0]);
            var sign = 1f;
            // j trails i and starts at the last vertex, so the closing edge is covered without
            // repeating the first point.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
                d = MathF.Min(d, Vector2.Dot(b, b));
                // Flips the sign for every edge crossed by a ray from p towards +x, so an odd
                // number of crossings means inside, whichever way the points wind. One comparison
                // includes equality and the other doesn't, so a vertex level with p isn't counted
                // twice where the outline passes through it.
                var c1 = p.Y >= v[i].Y;
                var c2 = p.Y < v[j].Y;
                var c3 = (e.X * w.Y) > (e.Y * w.X);
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                {
                    sign = -sign;
                }
            }

            return sign * MathF.Sqrt(d);
        }
    }

    private sealed class ArcShape(Vector2 centre, float radius, float midAngle, float halfSpan, float thickness) : Shape
    {
        private readonly Vector2 _axis = new(MathF.Cos(midAngle), MathF.Sin(midAngle));
        /// <summary>
        /// The arc's end as a unit vector in the local frame used below, where +y is the arc's
        /// middle; hence sine first, then cosine.
        /// </summary>
        private readonly Vector2 _end = new(MathF.Sin(halfSpan), MathF.Cos(halfSpan));

        /// <summary>
        /// Covers the full ring whatever the span. The thickness counts on each side of the arc, so
        /// the band is twice that wide.
        /// </summary>
        public override Box Bounds => Box.Around(centre, radius + thickness, radius + thickness);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            // Express p in a frame whose +y runs along the arc's middle, then use the symmetric arc distance.
            var q = p - centre;
            var along = Vector2.Dot(q, _axis);
            // The absolute value folds both halves of the arc onto one, so a single end needs
            // testing. Points past that end measure to it, giving a round cap; the others measure
            // to the circle.
            var across = MathF.Abs((q.X * _axis.Y) - (q.Y * _axis.X));
            var local = new Vector2(across, along);
            return (_end.Y * local.X > _end.X * local.Y
                ? (local - (_end * radius)).Length()
                : MathF.Abs(local.Length() - radius)) - thickness;
        }
    }

    private sealed class DropShape(Vector2 bottom, float r1, float r2, float height) : Shape
    {
        /// <summary>
        /// The given bottom is the centre of the lower circle, so the drop reaches r1 below it. The
        /// sideways extent uses r1 alone, which requires r2 to be no larger.
        /// </summary>
        public override Box Bounds => Box.Of(new Vector2(bottom.X - r1, bottom.Y - height - r2), new Vector2(bottom.X + r1, bottom.Y + r1));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var q = new Vector2(MathF.Abs(p.X - bottom.X), bottom.Y - p.Y);
            // Slope of the straight side that touches both circles. The radii may not differ by
            // more than the height, or the square root below gets a negative number.
            var b = (r1 - r2) / height;
            var a = MathF.Sqrt(1f - (b * b));
            // Position along the slanted side: below 0 the lower circle is nearest, above a *
            // height the tip circle, and between them the side itself. With r1 = 5, r2 = 2 and
            // height 5, b = 0.6 and a = 0.8; q = (5, 5) gives k = 1, so the side applies and the
            // distance is 4 + 3 - 5 = 2.
            var k = Vector2.Dot(q, new Vector2(-b, a));
            if (k < 0f)
            {
                return q.Length() - r1;
            }

            if (k > a * height)
            {
                return (q - new Vector2(0f, height)).Length() - r2;
            }

            return Vector2.Dot(q, new Vector2(a, b)) - r1;
        }
    }

    private sealed class HeartShape(Vector2 centre, float size) : Shape
    {
        public override Box Bounds => Box.Around(centre, size * 0.6f, size * 0.6f);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            // The unit heart spans x in [-0.6, 0.6] and y in [0, 1] with its point at the origin, y up.
            var q = new Vector2(MathF.Abs(p.X - centre.X) / size, ((centre.Y - p.Y) / size) + 0.5f);
            float d;
            if (q.Y + q.X > 1f)
            {
                // Upper outer region: the round lobe, a circle about (0.25, 0.75) that passes
                // through the notch at (0, 1).
                d = (q - new Vector2(0.25f, 0.75f)).Length() - (MathF.Sqrt(2f) / 4f);
            }
            else
            {
                var toTop = Vector2.DistanceSquared(q, new Vector2(0f, 1f));
                // Nearest point on the diagonal x = y, which forms the lower side; the clamp stops
                // it at the heart's point. The sign below is negative above that diagonal, which
                // is the inside.
                var toAxis = Vector2.DistanceSquared(q, new Vector2(0.5f * MathF.Max(q.X + q.Y, 0f)));
                d = MathF.Sqrt(MathF.Min(toTop, toAxis)) * MathF.Sign(q.X - q.Y);
            }

            return d * size;
        }
    }

    /// <summary>
    /// A union of many parts (sun rays, snowflake branches). A part whose bounds are farther than the
    /// nearest part found so far cannot be nearer, so it is skipped: most pixels evaluate one or two parts.
    /// </summary>
    private sealed class UnionShape : Shape
    {
        private readonly Shape[] _parts;
        /// <summary>
        /// Runs parallel to _parts and is filled once, because some shapes rebuild their Bounds
        /// through their whole subtree on every read.
        /// </summary>
        private readonly Box[] _boxes;

        private UnionShape(Shape[] parts)
        {
            _parts = parts;
            _boxes = new Box[parts.Length];
            var bounds = parts[0].Bounds;
            for (var i = 0; i < parts.Length; i++)
            {
                _boxes[i] = parts[i].Bounds;
                bounds = bounds.Union(_boxes[i]);
            }

            Bounds = bounds;
        }

        public override Box Bounds { get; }

        public static UnionShape Of(Shape a, Shape b)
        {
            // Takes over the parts of an existing union, so the skip test sees individual parts
            // instead of one big box around a nested union.
            var left = a is UnionShape ua ? ua._parts : [a];
            var right = b is UnionShape ub ? ub._parts : [b];
            return new UnionShape([.. left, .. right]);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var best = float.MaxValue;
            for (var i = 0; i < _parts.Length; i++)
            {
                // The box distance is never negative, so once a part reports zero or less, the
                // remaining ones are skipped. Part order therefore decides which depth is returned
                // where parts overlap.
                if (DistanceToBox(p, _boxes[i]) >= best)
                {
                    continue;
                }

                best = MathF.Min(best, _parts[i].Distance(p));
            }

            return best;
        }
    }

    private sealed class CombinedShape(Shape a, Shape b, CombineKind kind, float k) : Shape
    {
        /// <summary>
        /// The blend can bulge past both shapes, but by at most k / 4, so growing by k is ample.
        /// Cutting can't enlarge a, so its box still holds.
        /// </summary>
        public override Box Bounds => kind switch
        {
            CombineKind.SmoothUnion => a.Bounds.Union(b.Bounds).Expand(k),
            CombineKind.Subtract => a.Bounds,
            _ => a.Bounds.Intersect(b.Bounds),
        };

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var da = a.Distance(p);
            var db = b.Distance(p);
            switch (kind)
            {
                case CombineKind.SmoothUnion:
                    // h is 1 where a is nearer by k or more, 0 where b is, and in between it mixes
                    // them. k must be above zero. With da = db = 1 and k = 2, h = 0.5 and the
                    // result is 1 - 0.5 = 0.5, which is the fillet.
                    var h = Math.Clamp(0.5f + (0.5f * (db - da) / k), 0f, 1f);
                    return float.Lerp(db, da, h) - (k * h * (1f - h));
                case CombineKind.Subtract:
                    return MathF.Max(da, -db);
                default:
                    return MathF.Max(da, db);
            }
        }
    }

    private sealed class GrownShape(Shape inner, float amount) : Shape
    {
        /// <summary>
        /// A negative amount leaves the box as it was: larger than needed, but still covering.
        /// </summary>
        public override Box Bounds => inner.Bounds.Expand(MathF.Max(amount, 0f));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => inner.Distance(p) - amount;
    }

    private sealed class OutlineShape(Shape inner, float halfThickness) : Shape
    {
        public override Box Bounds => inner.Bounds.Expand(halfThickness);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - halfThickness;
    }

    private sealed class TransformedShape : Shape
    {
        private readonly Shape _inner;
        private readonly Vector2 _offset;
        private readonly Vector2 _pivot;
        private readonly float _cos;
        private readonly float _sin;
        private readonly float _scale;

        public TransformedShape(Shape inner, Vector2 offset, Vector2 pivot, float radians, float scale)
        {
            _inner = inner;
            _offset = offset;
            _pivot = pivot;
            _cos = MathF.Cos(radians);
            _sin = MathF.Sin(radians);
            _scale = scale;

            var b = inner.Bounds;
            // All four corners are needed, as a rotation can make any of them the extreme one. The
            // upright box around them may be looser than the turned shape.
            var corners = new[] { new Vector2(b.MinX, b.MinY), new Vector2(b.MaxX, b.MinY), new Vector2(b.MinX, b.MaxY), new Vector2(b.MaxX, b.MaxY) };
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var corner in corners)
            {
                var r = corner - _pivot;
                // Rotates and scales about the pivot, then moves. At 90 degrees r = (1, 0) becomes
                // (0, 1), which points down, hence clockwise on screen. Distance undoes these
                // steps, so the two must change together.
                var moved = _pivot + (new Vector2((r.X * _cos) - (r.Y * _sin), (r.X * _sin) + (r.Y * _cos)) * _scale) + _offset;
                min = Vector2.Min(min, moved);
                max = Vector2.Max(max, moved);
            }

            Bounds = Box.Of(min, max);
        }

        public override Box Bounds { get; }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var r = (p - _offset - _pivot) / _scale;
            var local = _pivot + new Vector2((r.X * _cos) + (r.Y * _sin), (-r.X * _sin) + (r.Y * _cos));
            // The inner distance is in unscaled units. For a circle of radius 1 on the pivot,
            // scaled by 2, a point 5 away maps to 2.5, measures 1.5 and returns 3, which is 5 - 2.
            return _inner.Distance(local) * _scale;
        }
    }
}
